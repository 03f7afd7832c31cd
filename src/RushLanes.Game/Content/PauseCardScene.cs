using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A small scene of its own for the 3D pause card: a camera looking at where the card comes into view, and the
/// card with its three pressable buttons (resume, restart, main menu). The game scene does not hold the card.
/// </summary>
public static class PauseCardScene
{
    public const string Name = "PauseCard";
    public static readonly System.Collections.Immutable.ImmutableArray<string> ButtonNames = System.Collections.Immutable.ImmutableArray.Create("Pause Card Resume", "Pause Card Restart", "Pause Card Main Menu");

    public static PauseScreenScript Build()
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camObject.transform.position = PauseScreenScript.InView + new Vector3(0f, 0f, -18f);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;

        var card = new GameObject("Pause Card");
        var face = new GameObject("Pause Card Face", card.transform);
        face.transform.localScale = new Vector3(8f, 10f, 0.4f);
        face.AddComponent<MeshRenderer>().model = ModelKeys.Cube;
        var script = card.AddComponent<PauseScreenScript>();

        string[] methods = { nameof(PauseScreenScript.ResumeButtonClicked), nameof(PauseScreenScript.RestartButtonClicked), nameof(PauseScreenScript.MainMenuButtonClicked) };
        for (int i = 0; i < methods.Length; i++)
        {
            var button = new GameObject(ButtonNames[i], card.transform);
            button.transform.localPosition = new Vector3(0f, 2.5f - 2.5f * i, -0.4f);
            button.transform.localScale = new Vector3(6f, 1.8f, 0.4f);
            var r = button.AddComponent<MeshRenderer>();
            r.model = ModelKeys.Cube;
            r.label = i == 0 ? "RESUME" : i == 1 ? "RESTART" : "MAIN MENU";
            ModelFactory.Volume(button, Vector3.Zero, Vector3.One);
            var press = button.AddComponent<MyButtonScript>();
            press.scriptToCall = script;
            press.methodToInvoke = methods[i];
        }
        return script;
    }
}
