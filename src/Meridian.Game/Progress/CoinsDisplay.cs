using System.Globalization;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The coin label: keeps a label showing the coin count. Every frame the label's first word (everything before its
/// first space) is kept and followed by a space and the coin count, so "Coins 0" reads "Coins 125".
/// </summary>
public sealed class CoinsDisplay : Component
{
    private TextLabel text = null!;

    // The string written last and the count it shows: while the label still holds it and the count is the same,
    // the rule yields that very string again, so it is written again without building a new one each frame.
    private string? written;
    private int writtenCoins;

    protected override void OnStart() => text = SceneObject.Require<TextLabel>();

    protected override void OnFrame()
    {
        string current = text.Text;
        int coins = ProgressManager.coins;
        if (written != null && ReferenceEquals(current, written) && coins == writtenCoins)
        {
            text.Text = written;
            return;
        }
        int space = current.IndexOf(' ', StringComparison.Ordinal);
        string prefix = space < 0 ? current : current[..space];
        written = prefix + " " + coins.ToString(CultureInfo.InvariantCulture);
        writtenCoins = coins;
        text.Text = written;
    }
}
