using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The track of the game scene.</summary>
public static class WorldContent
{
    public static void Build(SceneContext ctx)
    {
        // The ground the runner stands on: one long solid strip under all three lanes.
        var ground = new GameObject("Ground", ctx.world.transform);
        ModelFactory.Volume(ground, new Vector3(0f, -0.5f, 500_000f), new Vector3(18f, 1f, 1_000_200f), trigger: false);

        new GameObject("Platform Manager").AddComponent<PlatformManager>();
        new GameObject("Power Up Generator").AddComponent<PowerUpGenerator>();
        for (int i = 0; i < 4; i++)
        {
            var piece = ModelFactory.Model(ctx.world.transform, "Platform " + i, "platform" + i, new Vector3(0f, 0f, -20f + 250f * i));
            _ = piece;
        }
    }
}
