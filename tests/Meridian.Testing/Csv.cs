using Microsoft.VisualBasic.FileIO;

namespace Meridian.Testing;

/// <summary>CSV read back by the framework's own parser (RFC 4180 quoting), not the game's writer.</summary>
public static class Csv
{
    /// <summary>The rows of the text, each as its fields.</summary>
    public static List<string[]> Parse(string text)
    {
        using var parser = new TextFieldParser(new StringReader(text)) { HasFieldsEnclosedInQuotes = true, TrimWhiteSpace = false };
        parser.SetDelimiters(",");
        var rows = new List<string[]>();
        while (!parser.EndOfData)
            rows.Add(parser.ReadFields()!);
        return rows;
    }
}
