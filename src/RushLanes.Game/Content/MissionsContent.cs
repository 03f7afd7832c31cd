/*
 * Builds the missions panel from one table, so a mission's text and reward are set in a single
 * place. Register hands the prefab to the scene's menu list, and BuildPanel lays out a card with
 * one row per table entry. A mission's index is also its row's id, its slot in the panel's array
 * and part of its object names, so reordering the table changes which mission an id stands for.
 */
using System.Collections.Immutable;
using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>The missions panel: what each of the ten missions asks and pays.</summary>
public static class MissionsContent
{
    /// <summary>One mission as the panel shows it.</summary>
    public sealed record MissionRow(string Goal, int Reward);

    /// <summary>The ten missions, by index. Mission 8 has no goal the game tests: its row stays locked.</summary>
    public static readonly ImmutableArray<MissionRow> Rows = ImmutableArray.Create(
    
        new MissionRow("Collect 500 coins in one run", 300),
        new MissionRow("Score 1000 in one run", 200),
        new MissionRow("Pick up 3 magnets", 300),
        new MissionRow("Collect 1000 coins in one run", 600),
        new MissionRow("Score 3000 in one run", 500),
        new MissionRow("Buy unicorn rides 5 times", 800),
        new MissionRow("Pick up 3 double coins", 300),
        new MissionRow("Finish 5 runs", 400),
        new MissionRow("Invite a friend (coming soon)", 500),
        new MissionRow("Score 30000 in one run", 2000));

    /// <summary>
    /// Must stay below Rows: static fields initialise in textual order and BuildPanel reads Rows,
    /// which would still be uninitialised if the template were built any earlier.
    /// </summary>
    public static readonly Prefab PanelTemplate = new("MissionsPanel", BuildPanel);

    /// <summary>
    /// AddMenu throws unless the template's prototype carries a BaseMenu; the MissionsPanel
    /// component on the root meets that.
    /// </summary>
    public static void Register(SceneContext ctx) => ctx.AddMenu(PanelTemplate);

    /// <summary>The collect button of a row, by mission index.</summary>
    public static string CollectButtonName(int i) => "Mission Collect Button " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static GameObject BuildPanel()
    {
        var root = Fill(null, "MissionsPanel");
        var panel = root.AddComponent<MissionsPanel>();
        panel.state = GameManager.GameState.MissionsPanel;
        // A pop-up: the main menu stays beneath, so its balance and success effect show the reward.
        panel.isPopup = true;
        var r = root.transform;
        Dimmer(r, "Missions Dimmer");
        var card = Place(r, "Missions Card", 0.5f, 0.55f, 960, 1560);
        AddImage(card, Panel, SpriteKeys.Panel, 60);
        var c = card.transform;
        Label(c, "Missions Title", "MISSIONS", 0.5f, 0.055f, 700, 120, 96, Ink);
        var close = Button(c, "Missions Close Button", "", 0.93f, 0.045f, 120, 120, Coral, panel.HomeBtnCallBack, sprite: SpriteKeys.Round);
        AddImage(Place(close.transform, "Missions Close Icon", 0.5f, 0.5f, 80, 80), Color.white, SpriteKeys.Close);

        panel.mission = new Mission[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            // The click handler needs its own copy: lambdas capture the loop variable itself, so
            // with i every button would pass 10 after the loop ends.
            int index = i;
            var data = Rows[i];
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Rows are 124 high and 134 apart, leaving gaps of 10. Row 0 sits at 205 and row 9 at
            // 1411 on the 1560 card; an eleventh would land at 1545 and spill over the edge.
            var rowGo = Place(c, "Mission Row " + n, 0.5f, 0f, 900, 124, 0, 205 + i * 134);
            AddImage(rowGo, Ink.WithAlpha(0.06f), null, 30);
            var row = rowGo.AddComponent<Mission>();
            row.id = i;
            row.coinsOnCompletion = data.Reward;
            var rt = rowGo.transform;
            Label(rt, "Mission Goal " + n, data.Goal, 0f, 0.5f, 470, 110, 38, Ink, 255, 0, TextAnchor.MiddleLeft);
            AddImage(Place(rt, "Mission Coin " + n, 0.59f, 0.5f, 56, 56), Color.white, SpriteKeys.Coin);
            Label(rt, "Mission Reward " + n, data.Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.7f, 0.5f, 120, 90, 40, Gold, 5, 0, TextAnchor.MiddleLeft);
            var collect = Button(rt, CollectButtonName(i), "COLLECT", 0.88f, 0.5f, 190, 92, Grass, () => row.MissionClick(index), textSize: 36);
            row.coinsBtn = collect.gameObject;
            var tick = Place(rt, "Mission Tick " + n, 0.88f, 0.5f, 92, 92);
            AddImage(tick, Grass, SpriteKeys.Round);
            AddImage(Place(tick.transform, "Mission Tick Mark " + n, 0.5f, 0.5f, 60, 60), Color.white, SpriteKeys.Check);
            // The tick shares the collect button's spot at 0.88, so it starts hidden while the
            // button is left on.
            tick.SetActive(false);
            row.tick = tick;
            panel.mission[i] = row;
        }
        return root;
    }
}
