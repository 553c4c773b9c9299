namespace Meridian.Desktop.Rendering;

/// <summary>The layers of the world's picture that a <see cref="ScreenCopy"/> can hold.</summary>
internal enum PictureLayer
{
    None,

    /// <summary>The sky, its stars and the glow round the globe: what lies behind the globe.</summary>
    Backdrop,

    /// <summary>The whole world: the backdrop, the globe and everything on it.</summary>
    World,
}

/// <summary>
/// Which layer the window's copy holds, by the key of what was drawn into it, and when a layer is worth copying:
/// when it is drawn with the same key as the last time it was drawn, it is standing still, and from the next frame
/// on it is put back instead of drawn. A layer that changes every frame (a turning globe) is never copied, so it
/// costs nothing more than before. The copy holds one layer at a time: the world while it rests, else the backdrop.
/// </summary>
internal sealed class PictureReuse
{
    private PictureLayer held;
    private ulong heldKey;
    private ulong lastBackdrop, lastWorld;
    private bool hasLastBackdrop, hasLastWorld;

    public PictureLayer Held => held;

    /// <summary>Whether the copy holds this layer as drawn with this key.</summary>
    public bool Holds(PictureLayer layer, ulong key) => held == layer && layer != PictureLayer.None && heldKey == key;

    /// <summary>The layer was drawn with this key; true when it should be copied now.</summary>
    public bool Drawn(PictureLayer layer, ulong key)
    {
        ref ulong last = ref layer == PictureLayer.World ? ref lastWorld : ref lastBackdrop;
        ref bool has = ref layer == PictureLayer.World ? ref hasLastWorld : ref hasLastBackdrop;
        bool still = has && last == key;
        (last, has) = (key, true);
        return still && !Holds(layer, key);
    }

    /// <summary>The world was drawn while something in it was still on its way (its maps, its close meshes): it is not copied.</summary>
    public void Unsettled() => hasLastWorld = false;

    /// <summary>The copy now holds this layer, drawn with this key.</summary>
    public void Stored(PictureLayer layer, ulong key) => (held, heldKey) = (layer, key);

    /// <summary>The copy holds nothing (it could not be made, or a new scene came).</summary>
    public void Forget()
    {
        held = PictureLayer.None;
        hasLastBackdrop = hasLastWorld = false;
    }
}
