using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Makes a looping effect model behave like a particle burst: each time its object is switched on it plays
/// for a while and then switches itself off again. Switching it on while it plays does not restart it.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>Seconds the burst plays; as long as the unicorn's save picture, which hides it at the same moment.</summary>
    public float duration = 2.5f;

    protected override void OnEnable()
    {
        // With reduced motion the burst is not drawn; it still goes out at its time, as the pictures beside it expect.
        if (GetComponent<MeshRenderer>() is { } r) r.enabled = !Accessibility.ReducedMotion;
        Invoke(nameof(End), duration);
    }

    void End() => gameObject.SetActive(false);
}
