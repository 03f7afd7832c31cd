using System.Numerics;

namespace RushLanes.Engine;

public enum Ease { Linear, OutQuad, InOutSine, OutBack, InBack }

public static class Easing
{
    const float Overshoot = 1.70158f;

    public static float Apply(Ease e, float t)
    {
        t = Mathf.Clamp01(t);
        switch (e)
        {
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.OutBack: { float u = t - 1f; return 1f + (Overshoot + 1f) * u * u * u + Overshoot * u * u; }
            case Ease.InBack: return (Overshoot + 1f) * t * t * t - Overshoot * t * t;
            default: return t;
        }
    }
}

/// <summary>
/// The base of the UI transitions: runs from its start value (0) to its end (1) over a duration on
/// unscaled time, forward or in reverse, once or back and forth (a pulse).
/// </summary>
public abstract class Tween : Behaviour
{
    public float duration = 0.5f;
    public Ease ease = Ease.InOutSine;
    public bool pingPong;
    public bool playOnEnable;
    float t;
    int direction;

    public float Progress => t;
    public bool IsRunning => direction != 0;

    public void PlayForward() { direction = 1; Apply(Easing.Apply(ease, t)); }
    public void PlayReverse() { direction = -1; Apply(Easing.Apply(ease, t)); }
    public void ResetToBeginning() { t = 0f; Apply(0f); }

    protected override void OnEnable() { if (playOnEnable) PlayForward(); }

    protected override void Update()
    {
        if (direction == 0) return;
        t += direction * Time.unscaledDeltaTime / MathF.Max(0.0001f, Accessibility.TweenSeconds(duration));
        if (t >= 1f)
        {
            t = 1f;
            if (pingPong) direction = -1; else direction = 0;
        }
        else if (t <= 0f)
        {
            t = 0f;
            if (pingPong) direction = 1; else direction = 0;
        }
        Apply(Easing.Apply(ease, t));
    }

    protected abstract void Apply(float k);
}

/// <summary>Scales its object between two scales (a pulse with ping-pong).</summary>
public sealed class ScaleTween : Tween
{
    public Vector3 from = Vector3.One, to = new(1.12f, 1.12f, 1f);
    protected override void Apply(float k) => transform.localScale = Vector3.Lerp(from, to, k);
}

/// <summary>Slides a UI rectangle between two anchored positions.</summary>
public sealed class MoveTween : Tween
{
    public Vector2 from, to;
    protected override void Apply(float k)
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = Vector2.Lerp(from, to, k);
    }
}

/// <summary>Fades everything under its object (needs a canvas group, added when missing).</summary>
public sealed class AlphaTween : Tween
{
    public float from = 1f, to = 0f;
    CanvasGroup? group;

    // The group comes with the tween, while the screen is built, not at the first fade in the middle of a run
    // (a group at full alpha draws everything as it was).
    internal override void OnAttachedToWorld() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Apply(float k)
    {
        if (group == null || !group.IsAlive) group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = from + (to - from) * k;
    }
}

/// <summary>Moves an object's world position to a target over a duration with an easing curve.</summary>
public sealed class PositionTween : Behaviour
{
    Vector3 start, target;
    float duration, elapsed;
    Ease ease;
    bool running;

    public static Ease DefaultEase;
    static PositionTween() => FreshLaunch.Register(static () => DefaultEase = Ease.OutBack);

    /// <summary>Moves the object to a world position over the duration, using <see cref="DefaultEase"/>.</summary>
    public static PositionTween MoveTo(GameObject obj, Vector3 position, float duration)
    {
        var tw = obj.GetComponent<PositionTween>() ?? obj.AddComponent<PositionTween>();
        tw.start = obj.transform.position;
        tw.target = position;
        tw.duration = MathF.Max(0.0001f, Accessibility.TweenSeconds(duration));
        tw.elapsed = 0f;
        tw.ease = DefaultEase;
        tw.running = true;
        return tw;
    }

    public bool IsRunning => running;

    protected override void Update()
    {
        if (!running) return;
        elapsed += Time.unscaledDeltaTime;
        float k = Easing.Apply(ease, elapsed / duration);
        transform.position = start + (target - start) * k;
        if (elapsed >= duration) { transform.position = target; running = false; }
    }
}
