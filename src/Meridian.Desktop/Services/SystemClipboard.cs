using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Services;

/// <summary>The desktop's clipboard, through the window library.</summary>
internal sealed class SystemClipboard : Clipboard
{
    public override void SetText(string text) => Raylib.SetClipboardText(text);
}
