using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>A pressed button answers: it gives the click sound and dips a little, springing back within a moment.</summary>
public sealed class PressBounce : Behaviour
{
    public const float Dip = 0.92f, Seconds = 0.14f;
    float left;

    public void Pressed()
    {
        var sound = SoundManager.Instance;
        if (sound != null && sound.IsAlive) sound.Play_OneShot(sound._buttonClickSound);
        left = Seconds;
        transform.localScale = new Vector3(Dip, Dip, 1f);
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        float k = left <= 0f ? 1f : Dip + (1f - Dip) * (1f - left / Seconds);
        transform.localScale = new Vector3(k, k, 1f);
    }

    protected override void OnDisable()
    {
        left = 0f;
        transform.localScale = Vector3.One;
    }
}
