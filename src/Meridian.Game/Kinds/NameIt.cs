using Meridian.Engine;

namespace Meridian.Game.Kinds;

/// <summary>
/// The answer of a name-it question: a text field under the question bar, which has the keyboard while it is open, and
/// under it up to <see cref="NameSuggestions.Most"/> suggestions from the names the language knows the countries by,
/// following the letters typed. A suggestion is clicked to answer with it, Tab puts the next suggestion in the field,
/// and Enter answers with what the field holds. The answer is judged by <see cref="NameJudge"/> against the accepted
/// names of every country (<see cref="AcceptedNames"/>): the country whose name it is answers as a click on it would,
/// and a name that is nobody's is a miss that names no country.
/// </summary>
public sealed class NameIt : Component
{
    /// <summary>The field's object: its panel and <see cref="TextField"/>; hidden until a name-it question asks.</summary>
    public TextField Field { get; set; } = null!;
    public TextLabel Placeholder { get; set; } = null!;
    public Button[] Suggestions { get; set; } = [];
    public SceneObject Globe { get; set; } = null!;

    /// <summary>The names a player may give a country in a language, by the country's id: the game's own first.</summary>
    public Func<string, string, IReadOnlyList<string>> NamesOf { get; set; } = AcceptedNames.Of;

    private SceneObject? asked;
    private IReadOnlyList<string> offered = [];
    private int completed = -1;
    private Names? names;

    /// <summary>The field is open: a name-it question waits for its answer.</summary>
    public bool IsOpen => Field.SceneObject.ActiveSelf;

    /// <summary>The suggestions shown, best first.</summary>
    public IReadOnlyList<string> Offered => offered;

    /// <summary>Opens the field, empty, for a question that asks <paramref name="country"/>.</summary>
    public void Open(SceneObject country)
    {
        asked = country;
        Field.Text = "";
        Field.OnChanged = Typed;
        Field.OnSubmit = () => Answer(Field.Text);
        Field.OnTab = Complete;
        Field.SceneObject.SetActive(true);
        Typed();
    }

    /// <summary>Closes the field and its suggestions.</summary>
    public void Close()
    {
        Field.Text = "";
        Field.SceneObject.SetActive(false);
        offered = [];
        completed = -1;
        ShowOffered();
    }

    /// <summary>The lowest screen point of the field with room for every suggestion under it.</summary>
    public float Bottom()
    {
        var last = Suggestions.Length > 0 ? Suggestions[^1].SceneObject : Field.SceneObject;
        var box = Runtime.Ui.RectOf(last.Require<UiRect>());
        return box.Y + box.Height;
    }

    // The best name of each country the letters begin, up to the field's room: a country's other names (its short
    // and variant forms) do not take the places of other countries.
    private void Typed()
    {
        completed = -1;
        var current = CurrentNames();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        offered = [.. current.Suggestions.For(Field.Text, NameSuggestions.Most * 4)
            .Where(n => seen.Add(current.Owner.GetValueOrDefault(n) ?? n)).Take(NameSuggestions.Most)];
        ShowOffered();
    }

    // Tab: the next suggestion into the field (the first, after typing), round again after the last.
    private void Complete()
    {
        if (offered.Count == 0)
            return;
        completed = (completed + 1) % offered.Count;
        Field.Text = offered[completed];
        ShowOffered();
    }

    private void ShowOffered()
    {
        Placeholder.SceneObject.SetActive(Field.Text.Length == 0);
        for (int i = 0; i < Suggestions.Length; i++)
        {
            var button = Suggestions[i];
            bool used = i < offered.Count;
            button.SceneObject.SetActive(used && IsOpen);
            if (!used)
                continue;
            string name = offered[i];
            button.SceneObject.Require<TextLabel>().Write(name);
            button.OnClick = () => Answer(name);
            button.Interactable = true;
        }
    }

    /// <summary>
    /// Answers the question with a typed name: nothing happens for a text without a letter or digit, or once the
    /// question has its outcome. The field closes.
    /// </summary>
    public void Answer(string text)
    {
        if (!IsOpen || asked?.GetComponent<CountryFacts>() is not { } facts || NameFolding.Key(text).Length == 0)
            return;
        var current = CurrentNames();
        var neighbours = asked.Require<TargetCountry>().win50CountryRandom
            .Select(n => n.GetComponent<CountryFacts>()?.Country.Id).OfType<string>().ToList();
        var verdict = NameJudge.Judge(text, facts.Country.Id, current.ById, neighbours);
        var game = Globe.Require<GameGlobe>();
        if (verdict.Named is { } id && current.Countries.TryGetValue(id, out var named))
        {
            if (!named.Require<GlobeMarker>().AnswerByName())
                return;
        }
        else if (!MissWithoutCountry(game, text))
        {
            return;
        }
        Close();
    }

    // A name that is nobody's: the board shows the answer as after a miss, and the miss window opens two seconds later
    // with the name as it was typed.
    private bool MissWithoutCountry(GameGlobe game, string text)
    {
        if (!game.JudgeWithoutCountry())
            return false;
        var tap = asked!.Require<GlobeMarker>();
        Globe.Require<GlobeRotation>().Enabled = false;
        tap.startManager.SetActive(false);
        tap.ShowAnswer();
        game.CloseBoard();
        var label = asked.Require<CountryWriter>().loseCountry;
        StartSequence(OpenMiss(game, label, text.Trim()));
        return true;
    }

    private IEnumerator<Wait> OpenMiss(GameGlobe game, TextLabel label, string text)
    {
        yield return Wait.Seconds(2.0f);
        Sounds.Play(SoundCue.Miss);
        game.outlineEffect.SetActive(false);
        game.loseWindow.SetActive(true);
        game.stopTimer = true;
        label.Show("result.miss.typed", text);
        Analytics.Report("Lose_Target_0");
    }

    private Names CurrentNames()
    {
        var texts = Runtime.Texts;
        if (names is { } kept && ReferenceEquals(kept.Texts, texts))
            return kept;
        var countries = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var byId = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var o in Globe.Require<RandomCountry>().counrtiesReset)
        {
            if (o.GetComponent<CountryFacts>() is not { } f)
                continue;
            countries[f.Country.Id] = o;
            byId[f.Country.Id] = Languages.IsKnown(texts.Language) ? NamesOf(texts.Language, f.Country.Id) : [texts[GameTexts.CountryKey(f.Country.Id)]];
        }
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, all) in byId)
        {
            foreach (string n in all)
                owner.TryAdd(n, id);
        }
        names = new Names(texts, new NameSuggestions(byId.Values.SelectMany(n => n)), byId, countries, owner);
        return names;
    }

    /// <param name="Owner">The country each name is first the name of.</param>
    private sealed record Names(TextTable Texts, NameSuggestions Suggestions, IReadOnlyDictionary<string, IReadOnlyList<string>> ById,
        IReadOnlyDictionary<string, SceneObject> Countries, IReadOnlyDictionary<string, string> Owner);
}
