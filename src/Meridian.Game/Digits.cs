using System.Globalization;

namespace Meridian.Game;

/// <summary>Decimal text of small integers without a new string each frame (timer and counter labels).</summary>
internal static class Digits
{
    private static readonly string[] Cached = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int value) =>
        (uint)value < (uint)Cached.Length ? Cached[value] : value.ToString(CultureInfo.InvariantCulture);
}
