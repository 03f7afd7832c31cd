using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A back-and-forth swing along a line through the object's start point, in its parent's space,
/// run on physics steps. With <see cref="startFromBeginning"/> the object shows only every sixth swing.
/// </summary>
public sealed class TranslationScript : Behaviour
{
    public float speed = 3f;
    public bool translate;
    /// <summary>Direction of the line: degrees as set, radians (sign reversed) once started.</summary>
    public float angle;
    public float distance = 1f;
    public float radius;
    public int direction = -1;
    public Vector2 initialPoint;
    public Transform myTransform = null!;
    public bool startFromBeginning;
    public bool randomDirection = true;
    public int counter;

    protected override void Start()
    {
        myTransform = transform;
        if (randomDirection && GameRandom.value < 0.5f) direction = -direction;
        var p = myTransform.localPosition;
        initialPoint = new Vector2(p.X, p.Y);
        angle *= -0.017453292f;
    }

    protected override void FixedUpdate()
    {
        if (!translate) return;
        radius += speed * direction / 300f;
        if (MathF.Abs(radius) >= distance)
        {
            counter++;
            if (startFromBeginning)
            {
                var r = GetComponent<MeshRenderer>();
                if (r != null)
                {
                    if (r.enabled) r.enabled = false;
                    else if (counter % 6 == 0) r.enabled = true;
                }
            }
            direction = -direction;
        }
        var z = myTransform.localPosition.Z;
        myTransform.localPosition = new Vector3(
            initialPoint.X + radius * MathF.Cos(angle),
            initialPoint.Y + radius * MathF.Sin(angle),
            z);
    }
}

/// <summary>Moves its object in a straight line in world space, every frame.</summary>
public sealed class SimpleTranslation : Behaviour
{
    public Vector3 direction;
    public float speed = 1f;

    protected override void Update() => transform.position += direction * speed * Time.deltaTime;
}

/// <summary>Walks its object backwards along its own axis, every frame.</summary>
public sealed class CowTranslate : Behaviour
{
    public int speed;

    protected override void Update() => transform.Translate(new Vector3(0f, 0f, -1f) * (speed * Time.deltaTime), localSpace: true);
}

/// <summary>Turns its object about the vertical axis at 100 degrees a second, from its authored orientation.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The object's Euler angles (degrees).</summary>
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        if (angle.Y >= 360f) angle.Y -= 360f;
        transform.eulerAngles = angle;
    }
}

/// <summary>Spins its object about its own z axis by <see cref="speed"/> degrees every physics step.</summary>
public sealed class RotationScript : Behaviour
{
    public bool rotate;
    public float speed = 1f;
    public Transform myTransform = null!;

    protected override void Start() => myTransform = transform;

    protected override void FixedUpdate()
    {
        if (rotate) myTransform.Rotate(0f, 0f, speed);
    }
}

/// <summary>
/// Hands the world curve to the shared material of its renderer, and so to everything drawn with it, and to the
/// render settings the renderer bends the world by.
/// </summary>
public sealed class SetShaderOffsets : Behaviour
{
    public const string Property = "_QOffset";

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null)
        {
            Faults.Record("SetShaderOffsets on '" + gameObject.name + "' has no renderer");
            return;
        }
        // With reduced motion the world lies flat.
        var curve = Accessibility.ReducedMotion ? System.Numerics.Vector4.Zero : GameManager.Instance.platformCurveAmount;
        r.sharedMaterial.SetVector(Property, curve);
        RenderSettings.worldCurve = curve;
    }
}

/// <summary>
/// Keeps a drifting decoration (a cloud) beside its platform piece: once it has drifted past
/// <see cref="limit"/> to either side it comes back in from the other. Checked once a second.
/// </summary>
public sealed class KeepBesideTrack : Behaviour
{
    public float limit = 120f;

    protected override void OnEnable() => InvokeRepeating(nameof(Wrap), 1f, 1f);

    public void Wrap()
    {
        var p = transform.localPosition;
        if (p.X > limit) p.X -= 2f * limit;
        else if (p.X < -limit) p.X += 2f * limit;
        else return;
        transform.localPosition = p;
    }
}

/// <summary>
/// The start of the track shown behind the menus before a run: it steps aside as soon as the
/// platform manager has laid the run's own first piece in the same place.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    protected override void Update()
    {
        var pm = PlatformManager.instance;
        if (pm != null && pm.laidPlatforms.Count > 0) gameObject.SetActive(false);
    }
}
