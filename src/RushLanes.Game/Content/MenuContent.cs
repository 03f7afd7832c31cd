using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>The screen the game opens on.</summary>
public static class MenuContent
{
    public static readonly Prefab StartScreenTemplate = new("Start Screen", BuildStartScreen);

    static GameObject BuildStartScreen()
    {
        var root = Fill(null, "Start Screen");
        var screen = root.AddComponent<StartScreen>();
        screen.state = GameManager.GameState.MainMenu;
        screen.isPopup = false;

        var top = Place(root.transform, "Title Card", 0.5f, 0.22f, 900, 360);
        AddImage(top, Panel, SpriteKeys.Panel, 60);
        Label(top.transform, "Title", "RUSH LANES", 0.5f, 0.38f, 860, 160, 120, Ink);
        Label(top.transform, "Subtitle", "swipe to dodge, tap twice for the unicorn", 0.5f, 0.78f, 860, 80, 40, Ink.WithAlpha(0.7f));

        var coins = Place(root.transform, "Coins Badge", 0.27f, 0.06f, 420, 110);
        AddImage(coins, Ink.WithAlpha(0.75f), SpriteKeys.Panel, 55);
        Place(coins.transform, "Coin Icon", 0.16f, 0.5f, 80, 80).AddComponent<Image>().sprite = SpriteKeys.Coin;
        screen.coinsText = Label(coins.transform, "Coins", "0", 0.6f, 0.5f, 280, 100, 60, Gold);

        var best = Place(root.transform, "Best Badge", 0.73f, 0.06f, 420, 110);
        AddImage(best, Ink.WithAlpha(0.75f), SpriteKeys.Panel, 55);
        screen.bestText = Label(best.transform, "Best", "BEST 0", 0.5f, 0.5f, 400, 100, 54, Color.white);

        Button(root.transform, "Play Button", "PLAY", 0.5f, 0.84f, 560, 200, Grass, screen.PlayButtonClicked, textSize: 100);

        // The chosen girl waits on the track where the run starts, turned towards the player. The menu sits at
        // the world's origin under the canvas, so these positions are world positions; they go with the menu.
        screen.girls = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var girl = ModelFactory.Model(root.transform, "Start Girl " + i, ModelKeys.Girls[i], new System.Numerics.Vector3(0f, 0f, 2f), shadow: 1.3f);
            girl.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
            girl.SetActive(false);
            screen.girls[i] = girl;
        }
        return root;
    }
}
