using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// On a child of a pooled object (an obstacle or a coin): once the camera has passed this child,
/// the object is deactivated, which hands it back to its pool. The check restarts every time
/// the object is taken from the pool: first after 1 s, then every 2 s.
/// </summary>
public sealed class DestroyObstacle : Behaviour
{
    protected override void OnEnable() => InvokeRepeating(nameof(CheckForCameraPosition), 1f, 2f);

    protected override void OnDisable() => CancelInvoke(nameof(CheckForCameraPosition));

    public void CheckForCameraPosition()
    {
        var cam = Camera.main;
        var parent = transform.parent;
        if (cam == null || parent == null) return;
        if (transform.position.Z < cam.transform.position.Z) parent.gameObject.SetActive(false);
    }
}

/// <summary>On a child of a power-up: once the camera has passed it, the power-up is taken off the track.</summary>
public sealed class DestroyPowerUp : Behaviour
{
    // A power-up placed again starts its check again.
    public DestroyPowerUp() => startAgainWhenEnabled = true;

    protected override void Start() => InvokeRepeating(nameof(CheckForCameraPosition), 1f, 1f);

    public void CheckForCameraPosition()
    {
        var cam = Camera.main;
        var parent = transform.parent;
        if (cam == null || parent == null) return;
        if (transform.position.Z < cam.transform.position.Z) PowerUpGenerator.Remove(parent.gameObject);
    }
}
