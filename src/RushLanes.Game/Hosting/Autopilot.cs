using System.Numerics;
using RushLanes.Engine;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Game;

/// <summary>
/// A simple pilot that plays through the same input a player gives (the arrow keys and the space bar,
/// and button presses on the screens): it reads the obstacles ahead, changes lane away from trains and
/// water, jumps small barricades, rolls under large ones, calls the unicorn when a crash is near, revives
/// with coins when it can and otherwise starts a new run.
/// </summary>
public sealed class Autopilot : Behaviour
{
    readonly List<BoxCollider> seen = new(128);
    readonly float[] blockedAt = new float[3];      // distance ahead to the first train or water in each lane
    readonly float[] barrierAt = new float[3];      // distance ahead to the first barricade in each lane
    readonly bool[] barrierLarge = new bool[3];
    readonly bool[] besideTrain = new bool[3];      // a train alongside the runner right now
    readonly int[] coinsAhead = new int[3];
    KeyCode heldKey = KeyCode.None;
    int waitFrames;
    int blinkFrames;
    Random lapses = new(1);

    /// <summary>
    /// Like a person, the pilot now and then looks away for a moment (about once every
    /// <see cref="SecondsBetweenLapses"/> on average, for half a second), so runs end and the whole loop is played.
    /// Its own generator keeps the game's random draws untouched.
    /// </summary>
    public float SecondsBetweenLapses = 45f;

    public void Seed(int seed) => lapses = new Random(seed);
    float lastUnicornCall = -10f;

    public int KeysPressed { get; private set; }

    protected override void Update()
    {
        if (heldKey != KeyCode.None) { Input.SetKey(heldKey, false); heldKey = KeyCode.None; return; }
        if (waitFrames > 0) { waitFrames--; return; }

        var gm = GameManager.Instance;
        switch (gm.currentState)
        {
            case G.HUDController:
                if (Game.gameState != RunState.Playing) break;
                if (blinkFrames > 0) { blinkFrames--; break; }
                if (SecondsBetweenLapses > 0f && lapses.NextDouble() < 1.0 / (60.0 * SecondsBetweenLapses))
                {
                    blinkFrames = 24 + lapses.Next(18);
                    break;
                }
                Drive(gm);
                break;
            case G.GameOver:
                OnGameOver(gm);
                break;
            case G.MainMenu:
                if (UiSystem.Press("Play Button")) waitFrames = 30;
                break;
        }
    }

    void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        heldKey = key;
        KeysPressed++;
    }

    void OnGameOver(GameManager gm)
    {
        // Answer the rate-us prompt, then revive with coins while the offer lasts, else start a new run.
        if (UiSystem.Press("Rate No Button")) { waitFrames = 20; return; }
        var gui = GamePlayGUI.instance;
        var gpm = GamePlayManager.Instance;
        if (gui != null && gm.gameStats.CoinsCount >= gpm.firstTimeSaveCoins && UiSystem.Press("Save Me Coins Button")) { waitFrames = 40; return; }
        if (UiSystem.Press("New Run Button")) waitFrames = 60;
    }

    void Drive(GameManager gm)
    {
        var player = PlayerScript.instance;
        var power = PlayerPowerManager.instance;
        if (player == null || !player.gameObject.activeInHierarchy) return;
        if (power != null && power.isJetpackEnabled) return;

        var pos = player.transform.position;
        float speed = MathF.Max(player.speed, 30f);
        float look = speed * 1.6f + 20f;
        for (int i = 0; i < 3; i++) { blockedAt[i] = float.MaxValue; barrierAt[i] = float.MaxValue; barrierLarge[i] = false; besideTrain[i] = false; coinsAhead[i] = 0; }

        seen.Clear();
        Physics.OverlapBox(new Vector3(-12f, -1f, pos.Z - 3f), new Vector3(12f, 12f, pos.Z + look), seen);
        var lanes = gm.lanePositions;
        float waterAcrossAt = float.MaxValue;
        // A lane being crossed must stay free for the whole glide (0.2 s a lane), not just right now.
        float besideReach = speed * 0.25f + 2f;
        foreach (var c in seen)
        {
            string tag = c.gameObject.tag;
            bool train = tag == Tags.Train, water = tag == Tags.Water, small = tag == Tags.SmallBarigade, large = tag == Tags.LargeBarigade, coin = tag == Tags.Coin;
            if (!train && !water && !small && !large && !coin) continue;
            c.GetBounds(out var mn, out var mx);
            float front = mn.Z - pos.Z, back = mx.Z - pos.Z;
            if (water && mx.X - mn.X > 12f)
            {
                // Water across the whole track is jumped; what lies beyond it still decides the lane.
                if (back > 0f) waterAcrossAt = MathF.Min(waterAcrossAt, MathF.Max(front, 0f));
                continue;
            }
            for (int l = 0; l < 3; l++)
            {
                if (lanes[l] < mn.X - 0.5f || lanes[l] > mx.X + 0.5f) continue;
                if (coin) { if (front > 0f) coinsAhead[l]++; continue; }
                if (train || water)
                {
                    if (front <= besideReach && back >= -2f) besideTrain[l] = true;
                    if (back > 0f) blockedAt[l] = MathF.Min(blockedAt[l], MathF.Max(front, 0f));
                }
                else if (back > -0.5f && front < barrierAt[l])
                {
                    barrierAt[l] = front;
                    barrierLarge[l] = large;
                }
            }
        }

        int lane = player.currentLane;
        // Whole-track water: jump it like a barricade.
        if (player.controller.isGrounded && waterAcrossAt < speed * 0.2f && waterAcrossAt > 1.5f)
        {
            Press(KeyCode.UpArrow);
            return;
        }

        float danger = speed * 0.7f + 6f;
        int best = lane;
        float bestScore = Score(lane, lane, speed);
        for (int l = 0; l < 3; l++)
        {
            if (l == lane || !Reachable(lane, l)) continue;
            float s = Score(l, lane, speed);
            if (s > bestScore + 0.5f) { best = l; bestScore = s; }
        }

        bool crashNear = blockedAt[lane] < danger;
        if (best != lane && (crashNear || blockedAt[best] > blockedAt[lane] + 10f || (blockedAt[lane] > danger && coinsAhead[best] > coinsAhead[lane] + 1)))
        {
            Press(best < lane ? KeyCode.LeftArrow : KeyCode.RightArrow);
            return;
        }

        // Trapped: call the unicorn while one is in stock.
        if (blockedAt[lane] < speed * 0.35f && power != null && !power.isUnicornRunPower && gm.gameStats.UnicornPurchase > 0 && Time.time - lastUnicornCall > 1f)
        {
            lastUnicornCall = Time.time;
            Press(KeyCode.Space);
            return;
        }

        float b = barrierAt[lane];
        if (b < float.MaxValue && b > 0.5f)
        {
            bool grounded = player.controller.isGrounded;
            if (barrierLarge[lane])
            {
                // A roll passes under it, on the ground or from the air (which also drops her fast).
                if (b < speed * 0.5f && !player.isRolling) { Press(KeyCode.DownArrow); return; }
            }
            else if (grounded)
            {
                if (b < speed * 0.24f) { Press(KeyCode.UpArrow); return; }
            }
            else if (b < speed * 0.45f && player.moveDirection.Y < 0f && player.transform.position.Y > 1f && !player.isRolling)
            {
                // Coming down too late for a small one: drop at once, then jump from the ground.
                Press(KeyCode.DownArrow);
                return;
            }
        }
    }

    float Score(int l, int from, float speed)
    {
        float clear = MathF.Min(blockedAt[l], speed * 1.6f + 20f);
        float s = clear - MathF.Abs(l - from) * 4f + coinsAhead[l] * 1.5f;
        if (barrierAt[l] < clear) s -= 3f;
        return s;
    }

    bool Reachable(int from, int to)
    {
        int step = to > from ? 1 : -1;
        for (int l = from + step; ; l += step)
        {
            if (besideTrain[l]) return false;
            if (l == to) return true;
        }
    }
}
