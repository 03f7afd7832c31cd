namespace RushLanes.Desktop.Rendering;

/// <summary>GLSL sources of the world shader: curved world, sun + hemisphere + rim lighting, linear fog.</summary>
internal static class WorldShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;

        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 curve;          // x: sideways bend, y: vertical bend per (depth/100)^2

        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out vec2 vUV;
        out vec2 vMat;
        out float vDepth;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec4 view = matView * world;
            float ahead = max(-view.z, 0.0) * 0.01;
            float bend = ahead * ahead;
            view.x += curve.x * bend;
            view.y += curve.y * bend;
            vDepth = -view.z;
            vWorld = world.xyz;
            vNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vColor = vertexColor;
            vUV = vertexTexCoord;
            vMat = vertexTexCoord2;
            gl_Position = matProjection * view;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in vec2 vUV;
        in vec2 vMat;
        in float vDepth;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;         // towards the sun
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 rimColor;
        uniform vec3 camPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;      // start, end, enabled
        uniform int mode;            // 0 lit, 1 water, 2 glass bubble
        uniform float time;

        out vec4 finalColor;

        void main()
        {
            vec4 base = vColor * colDiffuse * texture(texture0, vUV);
            if (base.a < 0.02) discard;
            vec3 n = normalize(vNormal);
            vec3 v = normalize(camPos - vWorld);
            float ndv = max(dot(n, v), 0.0);
            float rim = pow(1.0 - ndv, 3.0);

            if (mode == 1)
            {
                // Water: layered moving ripples, bright glints and a light fresnel sheen.
                vec2 p = vWorld.xz;
                float w1 = sin(p.x * 1.7 + p.y * 0.9 + time * 2.3);
                float w2 = sin(p.x * -1.1 + p.y * 2.1 - time * 1.7);
                float w3 = sin((p.x + p.y) * 3.3 + time * 3.1);
                float w = (w1 + w2) * 0.5 + w3 * 0.25;
                n = normalize(vec3(n.x + w1 * 0.12, n.y, n.z + w2 * 0.12));
                float glint = smoothstep(0.82, 1.0, w * 0.5 + 0.5);
                vec3 deep = base.rgb * 0.75;
                vec3 shallow = min(base.rgb * 1.25 + vec3(0.05, 0.1, 0.1), vec3(1.0));
                vec3 c = mix(deep, shallow, w * 0.25 + 0.5);
                c += vec3(1.0) * glint * 0.55 + vec3(0.8, 0.95, 1.0) * rim * 0.35;
                base.rgb = c;
            }

            float ndl = dot(n, sunDir);
            float diffuse = smoothstep(-0.15, 0.75, ndl);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sunColor * diffuse);

            float shine = vMat.y;
            if (shine > 0.0)
            {
                vec3 h = normalize(sunDir + v);
                float spec = pow(max(dot(n, h), 0.0), 6.0 + 90.0 * shine);
                lit += sunColor * spec * shine * 0.9;
            }
            lit += rimColor * rim * (0.25 + 0.25 * max(n.y, 0.0));

            vec3 color = mix(lit, base.rgb, vMat.x);
            float alpha = base.a;
            if (mode == 2)
            {
                // Glass bubble: clear in the middle, bright at the edge, a soft highlight.
                vec3 h = normalize(sunDir + v);
                float spec = pow(max(dot(n, h), 0.0), 120.0) * 0.8;
                color = base.rgb * (0.8 + 0.6 * rim) + vec3(1.0) * spec;
                alpha = clamp(base.a * (0.1 + 1.1 * rim) + spec, 0.0, 1.0);
            }

            if (fogParams.z > 0.5)
            {
                float f = clamp((vDepth - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;
}
