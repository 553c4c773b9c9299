using System.Globalization;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// Keeps a coin label up to date: every frame the label's first word (everything before its first space) is kept
/// and followed by a space and the coin count, so "Coins 0" reads "Coins 125".
/// </summary>
public sealed class CoinsDisplay : Component
{
    private TextLabel text = null!;

    protected override void OnStart() => text = SceneObject.Require<TextLabel>();

    protected override void OnFrame()
    {
        string current = text.Text;
        int space = current.IndexOf(' ', StringComparison.Ordinal);
        string prefix = space < 0 ? current : current[..space];
        text.Text = prefix + " " + ProgressManager.coins.ToString(CultureInfo.InvariantCulture);
    }
}
