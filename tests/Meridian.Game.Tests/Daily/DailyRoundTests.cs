/*
 * Holds the daily round to being a pure function of its date: the same generator numbers, and from
 * them the same ten questions, wherever it runs. Fixed expected values guard the generator and the
 * draw, and a sweep over two years checks the balance of countries and kinds. The remaining tests
 * cover what is derived from a round afterwards: the result line, the run of days played, the
 * kinds' keys and the answers found again in the history by their mode.
 */
using Meridian.Engine;
using Meridian.Game.Daily;
using Meridian.Game.Kinds;

namespace Meridian.Game.Tests.Daily;

public class DailyRoundTests
{
    /// <summary>
    /// Read once, on first use, and then shared by the tests. The flag index must lie in the assets
    /// folder beside the test binaries, or each test that draws with it fails.
    /// </summary>
    private static readonly Lazy<FlagAtlas> Flags = new(() =>
        FlagAtlas.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "flags", "index.json"))));

    /// <summary>
    /// Flags decide which questions may be asked, so the real atlas and catalogue are part of the
    /// expected result: changing either can change the golden draws.
    /// </summary>
    private static IReadOnlyList<DailyQuestion> Draw(DateOnly date) => DailyRound.Draw(date, Catalogue.Playable, DailyRound.AskableWith(Flags.Value));

    [Fact]
    public void The_generator_gives_SplitMix64_s_reference_numbers()
    {
        // The reference C code's outputs, which an implementation in another language gives too.
        var zero = new SplitMix64(0);
        // Each call advances the generator's state, and the array's elements are evaluated from
        // left to right, so their order is the order of the outputs.
        Assert.Equal([0xE220A8397B1DCDAFUL, 0x6E789E6AA1B965F4UL, 0x06C45D188009454FUL], new[] { zero.Next(), zero.Next(), zero.Next() });
        var seeded = new SplitMix64(1234567);
        Assert.Equal([6457827717110365317UL, 3203168211198807973UL, 9817491932198370423UL, 4593380528125082431UL, 16408922859458223821UL],
            Enumerable.Range(0, 5).Select(_ => seeded.Next()));
    }

    // The ten of each date, as an implementation of the draw in another language (Python) gives them from the same
    // catalogue: a change of runtime, of the generator or of the draw fails here.
    public static TheoryData<string, string> Golden => new()
    {
        { "2026-12-30", "SaudiArabia find, SouthSudan capital, Germany name, Ireland flag, Madagascar capital, Iraq find, Mexico flag, Serbia name, Liberia find, Uzbekistan name" },
        { "2027-01-01", "Sweden flag, Pakistan capital, Chad find, Ecuador name, Nicaragua name, Germany flag, Mozambique capital, Laos name, Australia flag, Samoa find" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void A_date_draws_the_same_ten_questions_everywhere(string date, string ten)
    {
        var drawn = Draw(DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture));
        // Joined into one string, so the order of the questions is compared as well as their
        // countries and kinds.
        Assert.Equal(ten, string.Join(", ", drawn.Select(q => $"{q.Country.Key} {QuestionKinds.Key(q.Kind)}")));
    }

    [Fact]
    public void Every_day_draws_ten_different_countries_in_every_kind_and_the_next_day_another_ten()
    {
        var day = new DateOnly(2026, 1, 1);
        // Starts one day before the sweep, so that its first day also has a predecessor to differ
        // from.
        var yesterday = Draw(day.AddDays(-1));
        for (int d = 0; d < 730; d++, day = day.AddDays(1))
        {
            var ten = Draw(day);
            Assert.Equal(DailyRound.Length, ten.Select(q => q.Country).Distinct().Count());
            // Ten questions over four kinds come to 3, 3, 2 and 2 in some order. A kind that was
            // not drawn is absent from these counts and would slip through, which is why the
            // number of distinct kinds is checked next.
            Assert.All(ten.CountBy(q => q.Kind), k => Assert.InRange(k.Value, 2, 3));
            Assert.Equal(QuestionKinds.All.Count, ten.Select(q => q.Kind).Distinct().Count());
            // French Guiana flies France's flag: it is never asked by its flag.
            Assert.DoesNotContain(ten, q => q.Kind == QuestionKind.Flag && q.Country.OutlineId == "FR-GF");
            Assert.NotEqual(yesterday, ten);
            yesterday = ten;
        }
    }

    [Fact]
    public void The_draw_says_so_when_the_deck_cannot_fill_a_kind()
    {
        // The predicate turns down each capital question, so that kind can never be filled. The
        // draw must throw and name the kind, not return a shorter or lopsided round.
        var e = Assert.Throws<InvalidOperationException>(() =>
            DailyRound.Draw(new DateOnly(2026, 12, 30), Catalogue.Playable, (_, kind) => kind != QuestionKind.Capital));
        Assert.Contains("capital", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_result_line_scores_the_full_hits_and_draws_a_square_for_each_question()
    {
        // Only a full hit scores and fills its square. In the first line the miss in third place
        // and the near answer in eighth both leave an empty one, giving 8 of 10; the second line
        // has no full hit at all.
        AnswerOutcome F = AnswerOutcome.Full, N = AnswerOutcome.Near, M = AnswerOutcome.Miss, T = AnswerOutcome.TimeUp;
        Assert.Equal("Meridian daily 2026-12-30 · 8/10 · ■■□■■■■□■■", DailyRound.ResultLine(new DateOnly(2026, 12, 30), [F, F, M, F, F, F, F, N, F, F]));
        Assert.Equal("Meridian daily 2027-01-05 · 0/10 · □□□□□□□□□□", DailyRound.ResultLine(new DateOnly(2027, 1, 5), [T, T, M, M, N, N, T, M, N, T]));
    }

    [Theory]
    [InlineData("2026-12-30", "", 0)]
    [InlineData("2026-12-30", "2026-12-30", 1)]
    [InlineData("2026-12-30", "2026-12-30 2026-12-29 2026-12-28 2026-12-26", 3)]   // a day missed ends the run
    [InlineData("2026-12-30", "2026-12-29 2026-12-28", 2)]                         // today's round still to play
    [InlineData("2026-12-30", "2026-12-28 2026-12-27", 0)]                         // yesterday missed
    [InlineData("2027-01-01", "2027-01-01 2026-12-31 2026-12-30 2026-12-31", 3)]   // across the year; a day twice counts once
    [InlineData("2028-03-01", "2028-02-29 2028-02-28", 2)]                         // a leap day
    public void Days_played_in_a_row_run_back_from_today_or_yesterday(string today, string played, int run)
    {
        static DateOnly Day(string s) => DateOnly.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        // Removing empty entries turns "" into no dates at all; otherwise the empty piece would
        // reach the date parser and throw.
        Assert.Equal(run, DailyRound.DaysInARow(played.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Day), Day(today)));
    }

    [Fact]
    public void Each_kind_has_one_key_for_scripts_settings_and_the_history()
    {
        Assert.Equal(["find", "flag", "capital", "name"], QuestionKinds.All.Select(QuestionKinds.Key));
        // Each key must lead back to its own kind, which also proves that no two kinds share one.
        // Keys are matched by exact case, so "Find" below finds nothing.
        Assert.All(QuestionKinds.All, k => Assert.Equal(k, QuestionKinds.FromKey(QuestionKinds.Key(k))));
        Assert.Null(QuestionKinds.FromKey("Find"));
        Assert.Null(QuestionKinds.FromKey(null));
        Assert.Equal(AnswerRecord.FindKind, QuestionKinds.Key(QuestionKind.Find)); // what the history's older rows are
    }

    [Fact]
    public void A_round_s_answers_are_found_by_its_date_in_their_mode_and_a_day_counts_as_played_once_all_ten_are_answered()
    {
        var day = new DateOnly(2026, 12, 30);
        Assert.Equal("Daily 2026-12-30", DailyRound.Mode(day));
        Assert.Equal(day, DailyRound.DateOf(DailyRound.Mode(day)));
        // A mode names a round only with the exact "Daily " prefix and a real date: month 13 and a
        // lower-case prefix both give null.
        Assert.All(["Daily", "Daily 2026-13-01", "Europe", "Review", "daily 2026-12-30"], m => Assert.Null(DailyRound.DateOf(m)));

        // The round begun before midnight goes on being that day's round after it.
        var at = new DateTime(2026, 12, 30, 23, 58, 0, DateTimeKind.Utc);
        // Twelve answers a minute apart from 23:58, so the third onwards carry the next day's
        // timestamp. They still belong to the 30th, because the date is taken from the mode and
        // not from the time.
        var history = Enumerable.Range(0, 12).Select(i => new AnswerRecord(at.AddMinutes(i), DailyRound.Mode(day), "Peru", null, AnswerOutcome.TimeUp, null, null))
            .Concat(Enumerable.Range(0, 3).Select(i => new AnswerRecord(at.AddDays(1), DailyRound.Mode(day.AddDays(1)), "Chile", null, AnswerOutcome.TimeUp, null, null)))
            .ToList();
        // Twelve rows match, but no more than a round's length is returned.
        Assert.Equal(DailyRound.Length, DailyRound.Answers(history, day).Count);
        Assert.Equal(3, DailyRound.Answers(history, day.AddDays(1)).Count);
        // The following day has only three answers, so it does not count as played.
        Assert.Equal([day], DailyRound.PlayedDates(history));
    }
}
