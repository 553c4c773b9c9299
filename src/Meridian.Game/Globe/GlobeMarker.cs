using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The tap judge: turns a tap on its country into the question's answer. It stops the spin, places the marker, locks
/// and greys the lock list, raises the country's <c>result</c>, colours the answer by its record (<c>win100</c>,
/// <c>win50</c>, <c>lose</c>) and, on a full or near hit, enables the asked-for country's recorder and takes it out of
/// the deck. Only the question's first outcome is taken: a tap after a judged tap or a time-up changes nothing.
/// While a question is starting (<c>replay</c> reads "Replay") it puts the board back every frame.
/// </summary>
public sealed class GlobeMarker : Component
{
    public bool active = true;
    public SceneObject globe = null!;
    public SceneObject startManager = null!;
    public SceneObject marker = null!;
    public bool redColor;
    public SceneObject needCountry = null!;
    public Material originMateliar = null!;
    public Material greyMateliar = null!;
    public Material greenMateliar = null!;
    public Material orangeMateliar = null!;
    public Material redMateliar = null!;
    public SceneObject[] countriesInactive = [];

    private GameGlobe? gameGlobe;
    private SceneObject[]? lockListSeen;
    private MeshCollider[] lockColliders = [];
    private MeshRenderer[] lockRenderers = [];

    protected override void OnStart() => originMateliar = SceneObject.Require<MeshRenderer>().Material;

    protected override void OnFrame()
    {
        gameGlobe ??= globe.Require<GameGlobe>();
        if (!string.Equals(gameGlobe.replay, GameGlobe.ReplaySignal, StringComparison.Ordinal))
            return;
        LockList();
        foreach (var collider in lockColliders)
            collider.Enabled = true;
        SceneObject.Require<MeshRenderer>().Material = originMateliar;
    }

    protected override void OnTap() => Answer(tapped: true);

    /// <summary>
    /// Answers the question with this country without a tap (a name typed for it): judged, coloured and recorded as a
    /// tap on it is, with no marker and no tapped point. False when the question already has its outcome.
    /// </summary>
    public bool AnswerByName() => Answer(tapped: false);

    private bool Answer(bool tapped)
    {
        // A question has one outcome: once a tap was judged or the time ran out, a tap changes nothing.
        gameGlobe ??= globe.Require<GameGlobe>();
        if (!active || !gameGlobe.Judge(SceneObject))
            return false;
        globe.Require<GlobeRotation>().Enabled = false;
        startManager.SetActive(false);

        if (tapped)
            PlaceMarker(gameGlobe);

        var record = SceneObject.Require<CountryWriter>();
        record.result = true;
        // The answer on the marker as a symbol too, which themes that ask for it show.
        if (marker.GetComponent<Sprite>() is { } pin)
            pin.Label = record.win100 ? Feedback.Correct : record.win50 ? Feedback.Close : Feedback.Wrong;

        LockList();
        for (int i = 0; i < lockColliders.Length; i++)
        {
            lockColliders[i].Enabled = false;
            lockRenderers[i].Material = greyMateliar;
        }

        var own = SceneObject.Require<MeshRenderer>();
        if (record.win100)
        {
            own.Material = greenMateliar;
            RecordFind();
        }
        if (record.win50)
        {
            own.Material = orangeMateliar;
            needCountry.Require<MeshRenderer>().Material = greenMateliar;
            RecordFind();
        }
        if (record.lose)
        {
            own.Material = redMateliar;
            needCountry.Require<MeshRenderer>().Material = greenMateliar;
        }
        gameGlobe.CloseBoard();
        return true;
    }

    private void PlaceMarker(GameGlobe game)
    {
        var camera = Scene.MainCamera ?? throw new MissingComponentException("The scene has no active camera.");
        var ray = camera.ScreenPointToRay(Input.TapPosition);
        if (Physics.Raycast(ray, out var hit))
        {
            marker.Position = hit.Point;
            game.AnsweredPoint = Vector3.Transform(hit.Point, globe.InverseWorldMatrix);
        }
        if (redColor)
            marker.Require<Sprite>().Color = Color.FromFloats(1, 0, 0, 1);
        marker.SetActive(true);
    }

    /// <summary>
    /// Shows the answer without a tap (the time ran out): the lock list greyed and the asked-for country green, as a miss
    /// leaves the board. Nothing is locked or recorded; the next question's start puts the looks back.
    /// </summary>
    public void ShowAnswer()
    {
        LockList();
        foreach (var renderer in lockRenderers)
            renderer.Material = greyMateliar;
        needCountry.Require<MeshRenderer>().Material = greenMateliar;
    }

    // The asked-for country is entry r of every flagged deck: its recorder counts the find in its start hook,
    // which runs before the next frame hooks (where the answer recorder writes its answer); then it leaves the decks.
    // Only a find of the named country counts in the progress: the other kinds of question are kept in the history alone.
    private void RecordFind()
    {
        // The find's counters and its answer are saved as one: a failing disk keeps all of them or none.
        Runtime.KeepWritesTogether();
        var decks = globe.Require<RandomCountry>();
        int r = decks.r;
        if (decks.kind == Kinds.QuestionKind.Find)
        {
            foreach (var info in Regions.All)
            {
                if (decks.Flag(info.Region))
                    decks.Deck(info.Region)[r].Require<CountryPrefs>().Enabled = true;
            }
        }
        decks.RemoveRandomCountry();
    }

    // The lock list's colliders and renderers, looked up once per list.
    private void LockList()
    {
        if (ReferenceEquals(lockListSeen, countriesInactive) && lockColliders.Length == countriesInactive.Length)
            return;
        lockColliders = countriesInactive.Select(c => c.Require<MeshCollider>()).ToArray();
        lockRenderers = countriesInactive.Select(c => c.Require<MeshRenderer>()).ToArray();
        lockListSeen = countriesInactive;
    }
}
