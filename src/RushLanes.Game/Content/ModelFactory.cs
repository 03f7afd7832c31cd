using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Makes the objects that show models, with the clips each model can play.</summary>
public static class ModelFactory
{
    public static readonly AnimationClip[] GirlClips =
    {
        new("Run", 0.6f, true), new("Jump", 0.67f, false), new("Roll", 1.0f, false), new("DeathOne", 1.0f, false),
    };
    public static readonly AnimationClip[] UnicornClips = { new("BearRun", 0.5f, true), new("BearSlide", 1.0f, false) };
    public static readonly AnimationClip[] RiderClips = { new("Flying", 0.8f, true) };
    public static readonly AnimationClip[] ChaserClips =
    {
        new("Run", 0.6f, true), new("Jump", 0.8f, false), new("Roll", 0.8f, false), new("Pick", 0.6f, false), new("Attack", 0.6f, false),
    };
    public static readonly AnimationClip[] LoopClip = { new("Loop", 1.0f, true) };

    /// <summary>A child object drawn as the named model, playing its first clip from the start.</summary>
    public static GameObject Model(Transform? parent, string name, string model, Vector3 localPosition, AnimationClip[]? clips = null, float shadow = 0f, string? defaultClip = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.model = model;
        r.shadowRadius = shadow;
        if (clips != null && clips.Length > 0)
        {
            var anim = go.AddComponent<Animation>();
            foreach (var c in clips) anim.AddClip(c);
            anim.defaultClip = defaultClip ?? clips[0].name;
        }
        return go;
    }

    /// <summary>A volume that reports when things enter it.</summary>
    public static BoxCollider Volume(GameObject go, Vector3 center, Vector3 size, bool trigger = true)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }
}
