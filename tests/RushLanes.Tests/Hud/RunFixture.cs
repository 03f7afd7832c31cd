using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Hud;

/// <summary>A run started at once in the real scene, with the handles the in-run screens' tests need.</summary>
internal static class RunFixture
{
    public static GameHost Start(int seed = 1)
    {
        var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = seed });
        host.Step(2);
        return host;
    }

    public static HudController Hud(this GameHost host) =>
        (HudController)(host.Menus.LiveMenu(G.HUDController) ?? throw new InvalidOperationException("no HUD shown"));

    public static GameOverPannel? GameOverPanel(this GameHost host) => host.Menus.LiveMenu(G.GameOver) as GameOverPannel;

    public static GamePlayGUI Gui => GamePlayGUI.instance ?? throw new InvalidOperationException("no score keeper");

    public static CharacterController Controller(this GameHost host) => host.Player!.controller;

    /// <summary>Puts the runner at a z and keeps her there: the run state leaves Playing and nothing can hit her.</summary>
    public static void HoldRunnerAt(this GameHost host, float z)
    {
        RushLanes.Game.Game.ChangeState(RunState.Start);
        host.Controller().detectCollisions = false;
        var p = host.Player!.transform.position;
        host.Player.transform.position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Ends the run with the runner at a z and a coin count, and waits for the game-over panel.</summary>
    public static GameOverPannel EndRunAt(this GameHost host, float z, int runCoins = 0)
    {
        host.Controller().detectCollisions = false;
        var p = host.Player!.transform.position;
        host.Player.transform.position = new Vector3(p.X, p.Y, z);
        Gui.coinsCollected = runCoins;
        GamePlayManager.Instance.GameIsOver();
        host.StepSeconds(1.05f);
        return host.GameOverPanel() ?? throw new InvalidOperationException("no game-over panel shown");
    }

    /// <summary>Ends the run where the runner stands.</summary>
    public static GameOverPannel EndRun(this GameHost host) => host.EndRunAt(host.Player!.transform.position.Z, Gui.coinsCollected);

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
}
