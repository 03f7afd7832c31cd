using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>A short-lived item: switches its look between textures and destroys itself after a while.</summary>
public sealed class ItemControl : Behaviour
{
    /// <summary>The renderer whose material's main texture is switched.</summary>
    public MeshRenderer? mat;
    public string[] tex = Array.Empty<string>();
    public BoxCollider? coll;
    /// <summary>Seconds until the item destroys itself after <see cref="InitBullet"/>.</summary>
    public float waitTime;

    public void InitBullet()
    {
        if (coll != null) coll.enabled = true;
        StartRoutine(DestroySelf(waitTime), nameof(DestroySelf));
    }

    public void DestroyItem(float wait) => StartRoutine(DestroySelf(wait), nameof(DestroySelf));

    IEnumerator<Wait> DestroySelf(float wait)
    {
        yield return Wait.Seconds(wait);
        if (coll != null) coll.enabled = false;
        Destroy(gameObject);
    }

    /// <summary>Shows texture idx; an index out of range shows the first texture.</summary>
    public void ChangeTexture(int idx)
    {
        if (mat == null || tex.Length == 0) return;
        mat.material.mainTexture = idx >= 0 && idx < tex.Length ? tex[idx] : tex[0];
    }

    public void ChangeTextureRandom() => ChangeTexture(GameRandom.Range(0, tex.Length));
}
