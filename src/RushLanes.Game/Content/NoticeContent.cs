using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>The canvas of launch-wide notices, drawn over every screen of a scene.</summary>
public static class NoticeContent
{
    const int AboveEveryScreen = 100;

    public static void Build()
    {
        var canvas = Node(null, "Notice Canvas", out var rect);
        rect.Stretch();
        canvas.AddComponent<Canvas>().sortingOrder = AboveEveryScreen;
        var notice = canvas.AddComponent<SaveNotice>();

        // At the very foot of the screen, below the loading screen's tips: banners sit at the top, and the
        // screens it shows over keep no control this low.
        var card = Place(canvas.transform, "Save Notice", 0.5f, 1f, 1000, 170, 0, -100);
        AddImage(card, Coral.WithAlpha(0.94f), SpriteKeys.Panel, 40);
        Label(card.transform, "Save Notice Title", SaveNotice.Title, 0.5f, 0.27f, 940, 64, 46, Color.white);
        notice.causeText = Label(card.transform, "Save Notice Cause", "", 0.5f, 0.69f, 940, 76, 36, Color.white);
        card.SetActive(false);
        notice.card = card;
    }

    /// <summary>A badge at the foot of every screen while a kept run plays again, so nobody takes it for their own game.</summary>
    public static void BuildReplayBadge()
    {
        var canvas = Node(null, "Replay Canvas", out var rect);
        rect.Stretch();
        canvas.AddComponent<Canvas>().sortingOrder = AboveEveryScreen;
        var badge = Place(canvas.transform, "Replay Badge", 0.5f, 1f, 380, 90, 0, -70);
        AddImage(badge, Ink.WithAlpha(0.85f), SpriteKeys.Panel, 45);
        Icon(badge.transform, "Replay Badge Icon", SpriteKeys.Play, 0.2f, 0.5f, 56);
        Label(badge.transform, "Replay Badge Caption", "REPLAY", 0.6f, 0.5f, 240, 80, 46, Gold);
        GameObject.DontDestroyOnLoad(canvas);
    }
}
