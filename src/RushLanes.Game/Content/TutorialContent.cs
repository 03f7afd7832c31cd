using System.Numerics;
using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>The tutorial: the hint volumes of the block every run opens with, and the three hint cards of the HUD.</summary>
public static class TutorialContent
{
    /// <summary>How far before the first train in the middle lane the lane-change hint is asked for.</summary>
    public const float LaneHintLead = 115f;
    /// <summary>How far before the first barricade in the middle lane the jump or roll hint is asked for.</summary>
    public const float BarricadeHintLead = 55f;

    /// <summary>Puts a volume across the track before the first middle-lane train and before the first middle-lane barricade.</summary>
    public static void AddHintVolumes(GameObject block, BlockPattern pattern)
    {
        int train = FirstRow(pattern.CenterLane, ItemType.Train);
        int barricade = FirstRow(pattern.CenterLane, ItemType.Barigade);
        if (train >= 0) Volume(block, "Lane Change Hint", TutorialTrigger.Hint.LaneChange, RowZ(pattern, train) - LaneHintLead, BarricadeHintLead + 25f);
        if (barricade >= 0) Volume(block, "Barricade Hint", TutorialTrigger.Hint.Barricade, RowZ(pattern, barricade) - BarricadeHintLead, BarricadeHintLead + 25f);
    }

    static float RowZ(BlockPattern p, int row) => p.InitialTrainGap + BlockPatterns.TrainLength * row;

    static int FirstRow(ItemType[] lane, ItemType kind)
    {
        for (int r = 0; r < lane.Length; r++) if (lane[r] == kind) return r;
        return -1;
    }

    static void Volume(GameObject block, string name, TutorialTrigger.Hint hint, float z, float lookAhead)
    {
        var go = new GameObject(name, block.transform);
        go.transform.localPosition = new Vector3(0f, 0f, MathF.Max(z, 1f));
        ModelFactory.Volume(go, new Vector3(0f, 4f, 1f), new Vector3(20f, 8f, 2f));
        var t = go.AddComponent<TutorialTrigger>();
        t.hint = hint;
        t.lookAhead = lookAhead;
    }

    // ================= the hint cards =================

    static readonly Color Card = Ink.WithAlpha(0.78f);

    /// <summary>The three hint cards, low on the screen below the runner, clear of the track ahead.</summary>
    public static void AddHints(Transform hudRoot)
    {
        var tutorial = hudRoot.gameObject.AddComponent<TutorialManager>();
        tutorial.upArrow = HintCard(hudRoot, "Jump Hint", SpriteKeys.ArrowUp, "SWIPE UP TO JUMP");
        tutorial.DownArrow = HintCard(hudRoot, "Roll Hint", SpriteKeys.ArrowDown, "SWIPE DOWN TO ROLL");
        tutorial.LeftRight = HintCard(hudRoot, "Lane Hint", SpriteKeys.ArrowsLeftRight, "SWIPE LEFT OR RIGHT").gameObject;
    }

    static Image HintCard(Transform parent, string name, string arrow, string caption)
    {
        var card = Place(parent, name, 0.5f, 1f, 820, 330, 0, -235);
        var face = AddImage(card, Card, SpriteKeys.Panel, 60);
        var icon = Place(card.transform, name + " Arrow", 0.5f, 0.36f, 170, 170);
        AddImage(icon, Color.FromHex(0xFFC629), arrow);
        var pulse = icon.AddComponent<ScaleTween>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.18f, 1.18f, 1f);
        pulse.duration = 0.35f;
        pulse.pingPong = true;
        pulse.playOnEnable = true;
        Label(card.transform, name + " Caption", caption, 0.5f, 0.82f, 800, 90, 60, Color.white);
        card.SetActive(false);
        return face;
    }
}
