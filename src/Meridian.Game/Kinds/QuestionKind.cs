namespace Meridian.Game.Kinds;

/// <summary>What a question shows and what the player answers with.</summary>
public enum QuestionKind
{
    /// <summary>The country's name is typed; the player clicks the country.</summary>
    Find,

    /// <summary>The country's flag is shown; the player clicks the country.</summary>
    Flag,

    /// <summary>The country's capital is named; the player clicks the country.</summary>
    Capital,

    /// <summary>The globe shows the country; the player types its name.</summary>
    Name,
}

/// <summary>The kinds in the order the game offers them, and the one name each has in scripts, settings and the history.</summary>
public static class QuestionKinds
{
    public static IReadOnlyList<QuestionKind> All { get; } = Enum.GetValues<QuestionKind>();

    /// <summary>The kind's key: "find", "flag", "capital" or "name". Stored keys never change.</summary>
    public static string Key(QuestionKind kind) => kind switch
    {
        QuestionKind.Find => "find",
        QuestionKind.Flag => "flag",
        QuestionKind.Capital => "capital",
        QuestionKind.Name => "name",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a kind of question."),
    };

    /// <summary>The kind of a key (exactly as <see cref="Key"/> writes it), or null.</summary>
    public static QuestionKind? FromKey(string? key) => All.Cast<QuestionKind?>().FirstOrDefault(k => Key(k!.Value) == key);
}
