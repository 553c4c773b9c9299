namespace Meridian.Desktop.Rendering;

/// <summary>
/// The window's copy (<see cref="ScreenCopy"/>) with the rule for what it holds (<see cref="PictureReuse"/>): a layer
/// of the world's picture drawn twice alike is copied, and put back instead of drawn while it stays so.
/// </summary>
internal sealed class KeptPicture : IDisposable
{
    private readonly ScreenCopy copy = new();
    private readonly PictureReuse reuse = new();

    /// <summary>Whether the copy holds this layer as drawn with this key.</summary>
    public bool Holds(PictureLayer layer, ulong key) => reuse.Holds(layer, key);

    /// <summary>Puts the copy back over the whole window; false when there is none of the window's size.</summary>
    public bool Restore() => copy.Restore();

    /// <summary>The layer was drawn with this key: copied now when it was drawn so the last time too.</summary>
    public void Drawn(PictureLayer layer, ulong key)
    {
        if (!reuse.Drawn(layer, key))
            return;
        if (copy.Store())
            reuse.Stored(layer, key);
        else
            reuse.Forget();
    }

    /// <summary>The world was drawn while something in it was still on its way: it is not copied.</summary>
    public void Unsettled() => reuse.Unsettled();

    /// <summary>The copy holds nothing from now on (a new scene, or it could not be put back).</summary>
    public void Forget() => reuse.Forget();

    public void Dispose() => copy.Dispose();
}
