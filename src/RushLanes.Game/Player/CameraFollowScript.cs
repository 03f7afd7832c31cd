using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Keeps the camera behind the runner: rigid along the track, smooth sideways and in height,
/// rising or sinking by at most 50 units/s. Acts only while the HUD is in front.
/// </summary>
public sealed class CameraFollowScript : Behaviour
{
    public Transform? target;
    public float distance;
    public float height;
    public float currentHeight;
    public float horizontalSpeed = 2f;
    public float currentXPos;
    public float currentBaseHeight;
    public float baseHeight;

    protected override void Awake()
    {
        height = transform.position.Y;
        distance = transform.position.Z - (target?.position.Z ?? 0f);
        currentHeight = height;
    }

    protected override void LateUpdate()
    {
        if (target == null || GameManager.Instance.currentState != GameManager.GameState.HUDController) return;
        float dt = Time.deltaTime;
        var t = target.position;
        float k = Mathf.Clamp01(horizontalSpeed * dt);
        currentXPos += (t.X - currentXPos) * k;
        baseHeight += (t.Y - baseHeight) * k;
        var player = PlayerScript.instance;
        var power = PlayerPowerManager.instance;
        if ((player != null && player.controller.isGrounded) || (power != null && power.isJetpackEnabled)) baseHeight = t.Y;
        if (power != null && power.isJetPackJustTurnedOff) baseHeight = t.Y;
        currentBaseHeight = Mathf.MoveTowards(currentBaseHeight, baseHeight, 50f * dt);
        transform.position = new System.Numerics.Vector3(currentXPos, currentHeight + currentBaseHeight, t.Z + distance);
    }
}
