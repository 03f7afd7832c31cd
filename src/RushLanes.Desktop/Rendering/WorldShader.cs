/*
 * Builds the GLSL source for two shader programs out of shared string pieces. Each vertex source
 * is the version line, then Common, then its own main with Bend spliced in once the world position
 * is known. Common carries the bare word INSTANCE, so a vertex source compiles only after
 * Instanced has swapped that word for one of two blocks, which offer the same three functions over
 * uniforms or over per-instance attributes. The main pair finishes its colour in the vertex stage,
 * while the effects pair passes position, normal and fog on and picks a look by mode.
 * WorldRenderer sets the sun, ambient and rim uniforms by name, so renaming one here means
 * renaming it there.
 */
namespace RushLanes.Desktop.Rendering;

/// <summary>
/// GLSL sources of the world shaders. Both bend the world in view space (curved horizon), light
/// with a warm sun, a sky/ground hemisphere and a soft rim, and fade into linear fog.
/// The main shader lights per vertex (llvmpipe spends its time per vertex, so few varyings);
/// the effects shader lights per pixel for water ripples and glass bubbles.
/// Models are drawn instanced: up to <see cref="Batch"/> transforms per draw call.
/// </summary>
internal static class WorldShader
{
    /// <summary>
    /// No GLSL here reads this number, since the batch form takes its values from attributes. A
    /// full batch carries 32 instances x 8 slots x 4 floats = 1024 floats.
    /// </summary>
    public const int Batch = 32;

    /// <summary>First attribute location of the per-instance values of a batch (transform, normal matrix, tint).</summary>
    public const int InstanceLocation = 8;

    /// <summary>Attribute slots (four floats each) of one instance: four model columns, three normal columns, the tint.</summary>
    public const int InstanceSlots = 8;

    /// <summary>
    /// Source for a single object (its transform in uniforms) or for a batch (each instance's values in
    /// vertex attributes that step once per instance). A uniform array indexed by the instance would be
    /// gathered lane by lane for every vertex; an instanced attribute is fetched once and shared.
    /// </summary>
    public static string Instanced(string source, bool batch) => source.Replace("INSTANCE", batch ? BatchInstance : SingleInstance);

    /// <summary>
    /// Must offer the same three functions, with the same signatures, as the batch block, because
    /// the vertex mains call only those. The replacement is case-sensitive, so InstanceModel and
    /// its siblings are left alone when INSTANCE is swapped.
    /// </summary>
    private const string SingleInstance = """
        uniform mat4 instModel;
        uniform mat4 instNormal;
        uniform vec4 instTint;
        mat4 InstanceModel() { return instModel; }
        mat4 InstanceNormal() { return instNormal; }
        vec4 InstanceTint() { return instTint; }
        """;

    // The columns as the single object's uniforms hold them; the normal matrix's last column only ever meets a 0.
    private static readonly string BatchInstance = $$"""
        layout(location = {{InstanceLocation}}) in vec4 instModel0;
        layout(location = {{InstanceLocation + 1}}) in vec4 instModel1;
        layout(location = {{InstanceLocation + 2}}) in vec4 instModel2;
        layout(location = {{InstanceLocation + 3}}) in vec4 instModel3;
        layout(location = {{InstanceLocation + 4}}) in vec4 instNormal0;
        layout(location = {{InstanceLocation + 5}}) in vec4 instNormal1;
        layout(location = {{InstanceLocation + 6}}) in vec4 instNormal2;
        layout(location = {{InstanceLocation + 7}}) in vec4 instTint;
        mat4 InstanceModel() { return mat4(instModel0, instModel1, instModel2, instModel3); }
        mat4 InstanceNormal() { return mat4(instNormal0, instNormal1, instNormal2, vec4(0.0, 0.0, 0.0, 1.0)); }
        vec4 InstanceTint() { return instTint; }
        """;

    /// <summary>
    /// Safe leaves greys alone because each row of its weights sums to 1, so nothing is missed.
    /// Pure red (1, 0, 0) is seen as (0.367, 0.280, -0.012) and comes out near (1, 0.16, 0.46);
    /// pure green comes out near (0, 0.72, 0), its negative blue clamped away.
    /// </summary>
    private const string Common = """
        uniform mat4 matView;
        uniform mat4 matProjection;
        INSTANCE
        uniform vec4 curve;          // x: sideways bend, y: vertical bend per (depth/100)^2
        uniform vec3 sunDir;         // towards the sun
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 rimColor;
        uniform vec3 camPos;
        uniform vec3 fogParams;      // start, end, enabled
        uniform float colourSafe;    // 1: the colour-safe palette

        // The colour-safe palette: the red-green difference a red-green blind eye misses is moved into
        // brightness and blue, so reds and greens come apart by lightness as well as by hue.
        vec3 Safe(vec3 c)
        {
            if (colourSafe < 0.5) return c;
            vec3 seen = vec3(dot(vec3(0.367, 0.861, -0.228), c), dot(vec3(0.280, 0.673, 0.047), c), dot(vec3(-0.012, 0.043, 0.969), c));
            vec3 missed = c - seen;
            return clamp(c + vec3(0.0, 0.7 * missed.r + missed.g, 0.7 * missed.r + missed.b), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Expects a vec4 named world in scope and leaves view, ahead, bend, depth and fog behind as
    /// locals, so the mains must not declare those names again. The max keeps points behind the
    /// camera unbent, as squaring would otherwise bend them too. At depth 50, ahead is 0.5 and bend
    /// 0.25, so a curve.y of -8 lowers the point by 2. HorizonScreenY in WorldRenderer repeats this
    /// formula on the CPU; change both together or the sky's horizon parts from the ground's.
    /// </summary>
    private const string Bend = """
            vec4 view = matView * world;
            float ahead = max(-view.z, 0.0) * 0.01;
            float bend = ahead * ahead;
            view.x += curve.x * bend;
            view.y += curve.y * bend;
            float depth = -view.z;
            gl_Position = matProjection * view;
            float fog = fogParams.z > 0.5 ? clamp((depth - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) : 0.0;
        """;

    /// <summary>
    /// The order of the colour steps matters: tint comes before Safe so the palette sees the final
    /// colour, emission then pulls the lit result back to the plain colour (1 is fully unlit), and
    /// fog comes last so glowing parts fade with distance too. The smoothstep starts at -0.15, so a
    /// face edge-on to the sun still gets about 0.07 of its light instead of a hard cut.
    /// </summary>
    public const string MainVertex = "#version 330\n" + Common + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;     // x: emission, y: shininess

        uniform vec4 fogColor;
        out vec4 vColor;

        void main()
        {
            mat4 model = InstanceModel();
            vec4 world = model * vec4(vertexPosition, 1.0);
        """ + Bend + """
            vec3 n = normalize((InstanceNormal() * vec4(vertexNormal, 0.0)).xyz);
            vec3 v = normalize(camPos - world.xyz);
            vec4 base = vertexColor * InstanceTint();
            base.rgb = Safe(base.rgb);
            float ndl = dot(n, sunDir);
            float diffuse = smoothstep(-0.15, 0.75, ndl);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sunColor * diffuse);
            // Cheap Blinn highlight (x^32 by squaring) and rim (x^3): no pow() per vertex.
            vec3 h = normalize(sunDir + v);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8;
            lit += sunColor * (s16 * s16 * 1.2 + s8 * 0.25) * vertexTexCoord2.y;
            float r1 = 1.0 - max(dot(n, v), 0.0);
            lit += rimColor * (r1 * r1 * r1) * (0.25 + 0.25 * max(n.y, 0.0));
            vColor = vec4(mix(mix(lit, base.rgb, vertexTexCoord2.x), fogColor.rgb, fog), base.a);
        }
        """;

    /// <summary>
    /// Lighting and fog arrive already mixed and are only interpolated across the triangle, so a
    /// large face shows a highlight or fog change only as finely as its vertices are spaced.
    /// </summary>
    public const string MainFragment = """
        #version 330
        in vec4 vColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vColor;
        }
        """;

    /// <summary>
    /// vWorld is the position before the bend, so ripples stay fixed to the world and the view
    /// direction matches camPos, which is unbent as well. Safe runs here, before any lighting, and
    /// fog is worked out per vertex even though the lighting is not.
    /// </summary>
    public const string FxVertex = "#version 330\n" + Common + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;

        out vec2 vUV;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out vec2 vMat;
        out float vFog;

        void main()
        {
            vec4 world = InstanceModel() * vec4(vertexPosition, 1.0);
        """ + Bend + """
            vWorld = world.xyz;
            vNormal = normalize((InstanceNormal() * vec4(vertexNormal, 0.0)).xyz);
            vColor = vertexColor * InstanceTint();
            vColor.rgb = Safe(vColor.rgb);
            vMat = vertexTexCoord2;
            vUV = vertexTexCoord;
            vFog = fog;
        }
        """;

    /// <summary>
    /// Any mode other than 1 or 3 takes the glass branch. In water, w stays within -1.25 to 1.25,
    /// so the deep-to-shallow mix runs from about 0.19 to 0.81, and glints begin where w passes
    /// 0.64. For glass with base alpha 0.5 and no shine, alpha is 0.05 face-on and 0.6 at the rim.
    /// Glyphs skip lighting but still take fog, and their discard keeps nearly clear texels from
    /// writing colour or depth. Uniforms shared with Common must keep the same types, or the
    /// program fails to link.
    /// </summary>
    public const string FxFragment = """
        #version 330
        in vec2 vUV;
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in vec2 vMat;
        in float vFog;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 camPos;
        uniform vec4 fogColor;
        uniform int mode;            // 1 water, 2 glass bubble, 3 unlit textured (glyphs)
        uniform float time;
        out vec4 finalColor;

        void main()
        {
            vec4 base = vColor;
            vec3 n = normalize(vNormal);
            vec3 v = normalize(camPos - vWorld);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 color;
            float alpha = base.a;
            if (mode == 1)
            {
                // Water: layered moving ripples, bright glints, a light fresnel sheen.
                vec2 p = vWorld.xz;
                float w1 = sin(p.x * 1.7 + p.y * 0.9 + time * 2.3);
                float w2 = sin(p.x * -1.1 + p.y * 2.1 - time * 1.7);
                float w3 = sin((p.x + p.y) * 3.3 + time * 3.1);
                float w = (w1 + w2) * 0.5 + w3 * 0.25;
                n = normalize(vec3(n.x + w1 * 0.12, n.y, n.z + w2 * 0.12));
                float glint = smoothstep(0.82, 1.0, w * 0.5 + 0.5);
                vec3 deep = base.rgb * 0.8;
                vec3 shallow = min(base.rgb * 1.25 + vec3(0.05, 0.1, 0.1), vec3(1.0));
                vec3 c = mix(deep, shallow, w * 0.25 + 0.5);
                float ndl = dot(n, sunDir);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                color = c * (ambient + sunColor * smoothstep(-0.15, 0.75, ndl) * 0.6 + 0.25);
                vec3 h = normalize(sunDir + v);
                color += sunColor * pow(max(dot(n, h), 0.0), 60.0) * 1.2;
                color += vec3(1.0) * glint * 0.5 + vec3(0.8, 0.95, 1.0) * rim * 0.3;
            }
            else if (mode == 3)
            {
                vec4 t = base * texture(texture0, vUV);
                if (t.a < 0.05) discard;
                color = t.rgb;
                alpha = t.a;
            }
            else
            {
                // Glass bubble: clear in the middle, bright at the edge, a crisp highlight.
                vec3 h = normalize(sunDir + v);
                float shine = pow(max(dot(n, h), 0.0), 120.0) * 0.8;
                color = base.rgb * (0.8 + 0.6 * rim) + vec3(1.0) * shine;
                alpha = clamp(base.a * (0.1 + 1.1 * rim) + shine, 0.0, 1.0);
            }
            finalColor = vec4(mix(color, fogColor.rgb, vFog), alpha);
        }
        """;
}
