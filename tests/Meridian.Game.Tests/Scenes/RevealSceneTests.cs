/*
 * Plays rounds through a ScenePlayer to a miss or a near hit, then checks that the answer can be
 * seen between the question bar and the result window. FreeBand measures that strip, RingsOf
 * collects the rings drawn for a country, and OwnPixels counts its visible land, so that a ring or
 * enough land can count as showing it. Missed scripts the random source so that the wanted country
 * is asked first, and clicks the far country FarFrom picks. Positions come from the camera as it
 * stands, so they are read after the globe has turned and while the window is open.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The answer shown after a miss, a near hit or a time-up, seen through the real scene's camera.</summary>
public class RevealSceneTests
{
    private static CountryDecks Decks => SharedAssets.Assets.Decks;

    /// <summary>The part of the screen between the question bar and the open window, where the answer is shown.</summary>
    private static ScreenRect FreeBand(ScenePlayer p, SceneObject window)
    {
        // Screen y grows downward, so the strip runs from the bar's lower edge to the window's
        // upper edge, over the full screen width.
        var ui = p.Runtime.Ui;
        var bar = ui.RectOf(p.Find("Question Bar").Require<UiRect>());
        float top = bar.Y + bar.Height, bottom = ui.RectOf(window.Require<UiRect>()).Y;
        return new ScreenRect(0, top, p.Runtime.Screen.Width, bottom - top);
    }

    /// <summary>The rings round the shown country's islands, as the host would draw them now.</summary>
    private static List<TapRing> RingsOf(ScenePlayer p, SceneObject country)
    {
        var rings = new List<TapRing>();
        // A missing or inactive component leaves the list empty, so callers read "no rings"
        // instead of failing.
        if (country.GetComponent<SpotRings>() is { IsActiveAndEnabled: true } shown)
            shown.Rings(p.Scene.MainCamera!, rings);
        return rings;
    }

    /// <summary>
    /// The pixels (their centres) of the country's own land that the camera shows inside <paramref name="band"/>, and not
    /// under an opaque pin, counted up to <paramref name="enough"/>.
    /// </summary>
    private static int OwnPixels(ScenePlayer p, CountryData country, ScreenRect band, int enough)
    {
        var camera = p.Scene.MainCamera!;
        var toWorld = p.Globe.WorldMatrix;
        // One direction serves for all triangles because the camera is orthographic: its lines of
        // sight are parallel.
        var towardCamera = -camera.SceneObject.Forward;
        var pin = p.Find("Tap Marker").Require<Sprite>();
        // Only a fully opaque pin hides land. A faded one lets the country through, so nothing is
        // then left out of the count.
        ScreenRect? covered = pin.IsActiveAndEnabled && pin.Opacity >= 1
            ? pin.Box(camera.WorldToScreenPoint(pin.SceneObject.Position), p.Runtime.Screen.Height) : null;
        // A set, because Inside accepts points on an edge: a pixel centre on the border of two
        // triangles would otherwise count twice.
        var seen = new HashSet<(int, int)>();
        foreach (var chunk in country.Meshes)
        {
            var at = chunk.Positions;
            for (int t = 0; t + 2 < chunk.Indices.Length; t += 3)
            {
                var (a, b, c) = (at[chunk.Indices[t]], at[chunk.Indices[t + 1]], at[chunk.Indices[t + 2]]);
                // Only triangles with all three corners at the land's radius are counted, so faces
                // reaching below the surface add no pixels.
                if (!OnTop(a) || !OnTop(b) || !OnTop(c))
                    continue;
                // The sum of the corners points from the globe's centre through the middle of the
                // triangle, which serves as its outward direction. Turned into world space, a dot
                // product of zero or less means the land is edge-on or on the far side.
                var up = Vector3.TransformNormal(Vector3.Normalize(a + b + c), toWorld);
                if (Vector3.Dot(up, towardCamera) <= 0)
                    continue;
                var (sa, sb, sc) = (Screen(a), Screen(b), Screen(c));
                // The box round the triangle is rounded outward so that no pixel it touches is
                // passed over. The extra pixels this brings in are rejected by Inside.
                int x0 = (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))), x1 = (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X)));
                int y0 = (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))), y1 = (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y)));
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        var centre = new Vector2(x + 0.5f, y + 0.5f);
                        if (!band.Contains(centre) || covered is { } box && box.Contains(centre) || !Inside(centre, sa, sb, sc))
                            continue;
                        seen.Add((x, y));
                        // Stopping here keeps large countries cheap. The result is therefore
                        // capped: 8 with a limit of 8 means "at least 8".
                        if (seen.Count >= enough)
                            return seen.Count;
                    }
                }
            }
        }
        return seen.Count;

        Vector2 Screen(Vector3 local) => camera.WorldToScreenPoint(Vector3.Transform(local, toWorld));
    }

    /// <summary>
    /// The tolerance takes up float rounding in the vertex positions.
    /// </summary>
    private static bool OnTop(Vector3 p) => MathF.Abs(p.Length() - World.LandRadius) < 1e-4f;

    /// <summary>
    /// The three cross products tell on which side of each edge the point lies; it is outside only
    /// when their signs are mixed, so either winding works and edges count as inside. For corners
    /// (0,0), (4,0), (0,4), the point (1,1) gives 4, 8, 4 and is inside; (5,1) gives 4, -8, 20 and
    /// is outside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>Of a few countries spread round the globe, the one farthest from <paramref name="asked"/> that is not its neighbour: a sure miss.</summary>
    private static string FarFrom(CountryData asked)
    {
        var world = SharedAssets.Assets.World;
        // Neighbours are left out because clicking one is a near hit, not a miss. The dot product
        // of unit vectors is the cosine of the angle between them, so the smallest one belongs to
        // the farthest country.
        return new[] { "Brazil", "Russia", "Australia", "Canada", "Algeria" }.Select(n => world.FindByName(n)!)
            .Where(c => c.Index != asked.Index && !asked.Neighbours.Contains(c.Index))
            .MinBy(c => Vector3.Dot(Vector3.Normalize(c.RepresentativePoint), Vector3.Normalize(asked.RepresentativePoint)))!.DisplayName;
    }

    [Fact]
    [Slow]
    public void After_a_miss_every_country_of_the_world_deck_shows_by_a_ring_or_its_own_land_in_the_free_band()
    {
        var deck = Decks.Deck(Region.World).ToList();
        // The scripted numbers are positions in the deck: 0 asks its first country.
        var random = new ScriptedRandom(0);
        var p = new ScenePlayer(random: random);
        p.Drag(new Vector2(40, 0));
        p.ClickButton("World");
        // Names are gathered instead of failing at once, so one run reports all the countries that
        // cannot be seen.
        var hidden = new List<string>();
        for (int i = 0; i < deck.Count; i++)
        {
            p.UntilClickable();
            var asked = p.TargetData;
            Assert.Equal(deck[i], asked.Index);
            p.ClickCountry(FarFrom(asked));
            p.UntilResult();
        p.Run(0.75f); // the turn to the answer
            var window = p.OpenWindow("Not quite") ?? throw new InvalidOperationException($"{asked.DisplayName}: no miss");
            var band = FreeBand(p, window);
            int ringed = RingsOf(p, p.Find(asked.DisplayName)).Count(r => band.Contains(r.Centre));
            // Land is measured only when no ring's centre lies in the band; it then takes 8
            // visible pixels to pass.
            if (ringed == 0 && OwnPixels(p, asked, band, 8) < 8)
                hidden.Add(asked.DisplayName);
            // Queued before Next, which draws the next question. A missed country stays in the
            // deck, so positions do not shift and i + 1 is the following country.
            random.Enqueue(i + 1);
            p.ClickButton("Next");
        }
        Assert.Empty(hidden);
    }

    /// <summary>Plays the region until <paramref name="country"/> is asked, and misses it far away.</summary>
    private static (ScenePlayer Player, SceneObject Window) Missed(string region, string country, GameSettings? settings = null)
    {
        var r = Enum.Parse<Region>(region);
        var data = SharedAssets.Assets.World.FindByName(country)!;
        // The country must be in the region's deck, as its position there is what makes it the
        // first question; the check on Target below confirms it.
        var p = new ScenePlayer(random: new ScriptedRandom(Decks.Deck(r).ToList().IndexOf(data.Index)), settings: settings);
        p.Drag(new Vector2(40, 0));
        p.ClickButton(region);
        p.UntilClickable();
        Assert.Equal(country, p.Target);
        p.ClickCountry(FarFrom(data));
        p.UntilResult();
        p.Run(0.75f); // the turn to the answer
        return (p, p.OpenWindow("Not quite")!);
    }

    [Theory]
    [InlineData("Marshall Islands")]
    [InlineData("Tonga")]
    [InlineData("Kiribati")]
    [InlineData("Micronesia")]
    [InlineData("Seychelles")]
    public void An_island_country_is_framed_as_a_group_with_a_ring_round_each_island_in_the_free_band(string country)
    {
        var (p, window) = Missed("World", country);
        var band = FreeBand(p, window);
        var spots = p.Find(country).Require<NearTapTarget>().Spots;
        var rings = RingsOf(p, p.Find(country));
        // One ring for each spot, so islands cannot share or lack one.
        Assert.Equal(spots.Count, rings.Count);
        Assert.All(rings, r => Assert.True(band.Contains(r.Centre), $"a ring at {r.Centre} is outside {band}"));
        // Framed, not lost in the ocean: the group spans a fair part of the band.
        float spread = rings.Max(a => rings.Max(b => Vector2.Distance(a.Centre, b.Centre)));
        // The spread is the greatest distance between two ring centres. It is zero for a single
        // spot, which is therefore exempt; in a band 300 px high a group must span more than 50
        // px.
        Assert.True(spots.Count == 1 || spread > band.Height / 6, $"the islands span {spread:F0} px of {band.Height:F0}");
    }

    [Theory]
    [InlineData(Themes.StandardName)]
    [InlineData(Themes.ColourBlindName)]
    public void The_rings_are_in_the_answers_colour_pulse_and_go_with_the_next_question(string theme)
    {
        var (p, _) = Missed("Oceania", "Tonga", new GameSettings(new PlayerSettings { Theme = theme }));
        var tonga = p.Find("Tonga").Require<SpotRings>();
        Assert.Equal(p.Look.Theme.FullHit, tonga.Color);
        var sizes = new List<float>();
        // The largest radius is sampled over 40 steps, so a ring of constant size would give a
        // difference of zero and fail.
        for (int i = 0; i < 40; i++)
        {
            sizes.Add(RingsOf(p, tonga.SceneObject).Max(r => r.Radius));
            p.Step();
        }
        Assert.True(sizes.Max() - sizes.Min() > 3, "the rings pulse");

        p.ClickButton("Next");
        p.Step();
        // Asked of the component itself, since an empty ring list could also come from an inactive
        // scene object.
        Assert.False(tonga.Enabled);
    }

    [Fact]
    public void A_near_hit_beside_vatican_city_fades_the_pin_over_it_and_rings_the_answer()
    {
        var data = SharedAssets.Assets.World.FindByName("Vatican City")!;
        var p = new ScenePlayer(random: new ScriptedRandom(Decks.Deck(Region.World).ToList().IndexOf(data.Index)));
        p.Drag(new Vector2(40, 0));
        p.ClickButton("World");
        p.UntilClickable();
        Assert.Equal("Vatican City", p.Target);
        // Zoomed in all the way, a click 30 km east of the Vatican lies outside its ring: Italy, a near hit.
        var control = p.One<GlobeControl>();
        control.ZoomTo(control.MinViewSize);
        p.Run(1f);
        // Longitude comes first. At this latitude 0.36 degrees of longitude is about 0.36 × 111 ×
        // cos 41.9°, or 30 km.
        p.ClickAt(12.81, 41.90);
        p.UntilResult();
        p.Run(0.75f); // the turn to the answer
        var window = p.OpenWindow("Close!");
        Assert.NotNull(window);
        var pin = p.Find("Tap Marker").Require<Sprite>();
        Assert.True(pin.Opacity < 0.5f, $"the pin's opacity is {pin.Opacity}");
        var band = FreeBand(p, window!);
        Assert.Contains(RingsOf(p, p.Find("Vatican City")), r => band.Contains(r.Centre));

        p.ClickButton("Next");
        p.Step();
        // The same pin serves the next question, so its fading must be undone.
        Assert.Equal(1f, pin.Opacity);
    }

    [Fact]
    public void A_tiny_country_shown_from_the_round_summary_is_ringed_until_the_summary_goes()
    {
        var (p, _) = Missed("World", "Nauru");
        p.ClickButton("Menu");
        p.Step();
        p.Run(0.5f);
        // Nauru is the only miss of the round, so it is the first button in the summary's list.
        p.ClickButton("Missed 1");
        p.Run(1f);
        var nauru = p.Find("Nauru");
        Assert.NotEmpty(RingsOf(p, nauru));
        // The drag leaves the menu for the regions, which closes the summary and must take the
        // rings with it.
        p.Drag(new Vector2(40, 0));
        Assert.Empty(RingsOf(p, nauru));
    }
}
