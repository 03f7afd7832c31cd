using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A mud patch: clears the first coin that lands on it, then reports nothing more until it is enabled again.
/// </summary>
public sealed class MudHurdles : Behaviour
{
    Rigidbody? body;

    protected override void OnEnable()
    {
        // The piece is built with the patch's body; a patch laid again has it back.
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != Tags.Coin) return;
        other.gameObject.SetActive(false);
        // After the first coin the patch takes no more until it is laid again; its body goes once this frame's
        // contacts are all told, as a removed one would.
        Invoke(nameof(LetGoOfBody), 0f);
    }

    void LetGoOfBody()
    {
        if (body != null) body.enabled = false;
    }
}

/// <summary>
/// A water patch: obstacles and power-ups that land on it disappear, coins over it are lifted out of reach of
/// the water (4 units up). The runner's own fate in water is the runner's business.
/// </summary>
public sealed class WaterColliderScript : Behaviour
{
    public const float CoinLift = 4f;

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.tag)
        {
            case Tags.SmallBarigade:
            case Tags.Train:
            case Tags.LargeBarigade:
                other.gameObject.SetActive(false);
                break;
            case Tags.JatPackPower:
            case Tags.DoubleCoin:
            case Tags.MagnetPower:
                PowerUpGenerator.Remove(other.gameObject);
                break;
            case Tags.Coin:
                other.transform.position += new Vector3(0f, CoinLift, 0f);
                break;
        }
    }
}

/// <summary>On an obstacle: a coin that lands inside it is removed.</summary>
public sealed class TouchWithHurdle : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == Tags.Coin) other.gameObject.SetActive(false);
    }
}

/// <summary>A clearing volume: coins, power-ups and letters that land in it are removed.</summary>
public sealed class HurdleForCoins : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.tag)
        {
            case Tags.Coin:
                other.gameObject.SetActive(false);
                break;
            case Tags.DoubleCoin:
            case Tags.JatPackPower:
            case Tags.MagnetPower:
            case Tags.Alphabet:
                // Back to their pool, as a passed one goes: a pickup only hidden here was lost to the pool, which
                // then had to make a new one in the middle of a run.
                PowerUpGenerator.Remove(other.gameObject);
                break;
        }
    }
}

/// <summary>On a letter: a letter that lands on a train lifts itself onto it (2 up, 4 on).</summary>
public sealed class AlphabetsTouchHurdle : Behaviour
{
    public static readonly Vector3 Lift = new(0f, 2f, 4f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == Tags.Train) transform.position += Lift;
    }
}
