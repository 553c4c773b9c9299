/*
 * Checks how TextWriter types its text into a label. Raising write asks for a sequence, which the
 * next frame of an enabled writer takes: it fixes the text, shows an empty label and then adds a
 * letter every quarter second. Sequences are independent of each other, so the tests vary what
 * happens to the text, the flag or the object while one is under way.
 */
using Meridian.Engine;

namespace Meridian.Game.Tests.Question;

public class TextWriterTests
{
    [Theory]
    [InlineData("France", 7)]
    [InlineData("Côte d'Ivoire", 14)]
    [InlineData("", 1)]
    public void A_text_of_n_characters_is_written_n_plus_1_times_a_quarter_second_apart_and_ends_whole(string text, int writes)
    {
        var world = new TestWorld();
        // The old text makes the empty first prefix visible as a change; for an empty text it is
        // the only write there is.
        var label = world.Label("question", "old");
        var writer = world.Object("writer").AddComponent<TextWriter>();
        writer.textUI = label;
        writer.text = text;
        var seen = new List<(string, double)>();
        world.Step();
        writer.write = true;
        // The flag is taken in the next frame, so measuring from there puts the first write at 0
        // and write i at 0.25 s times i.
        double start = world.Now + TestWorld.Frame;
        // These 320 frames have to outlast the longest row, whose 13 characters need 3.25 s.
        for (int i = 0; i < 64 * 5; i++)
        {
            string before = label.Text;
            world.Step();
            if (label.Text != before)
                seen.Add((label.Text, world.Now - start));
        }
        Assert.Equal(writes, seen.Count);
        Assert.Equal(text, label.Text);
        Assert.False(writer.write);
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.Equal(text[..i], seen[i].Item1);
            Assert.Equal(Rules.LetterSeconds * i, seen[i].Item2, 6);
        }
    }

    [Fact]
    public void A_second_write_while_typing_starts_a_second_sequence_and_the_later_one_leaves_its_text()
    {
        var world = new TestWorld();
        var label = world.Label("question");
        var writer = world.Object("writer").AddComponent<TextWriter>();
        writer.textUI = label;
        writer.text = "Spain";
        world.Step();
        writer.write = true;
        world.Step();
        world.Run(0.5f);
        Assert.Equal("Sp", label.Text);
        writer.text = "Chile";
        writer.write = true;
        world.Step();
        Assert.Equal("", label.Text);
        // Both sequences write on their own rhythm: the label alternates between their prefixes.
        world.Run(Rules.LetterSeconds - TestWorld.Frame);
        Assert.Equal("Spa", label.Text);
        world.Step();
        Assert.Equal("C", label.Text);
        world.Run(3f);
        Assert.Equal("Chile", label.Text);
    }

    [Fact]
    public void Changing_the_text_while_typing_changes_only_the_next_sequence()
    {
        var world = new TestWorld();
        var label = world.Label("question");
        var writer = world.Object("writer").AddComponent<TextWriter>();
        writer.textUI = label;
        writer.text = "Peru";
        world.Step();
        writer.write = true;
        world.Step();
        // The step above has already taken the write, so the sequence goes on with Peru.
        writer.text = "Cuba";
        world.Run(2f);
        Assert.Equal("Peru", label.Text);
    }

    [Fact]
    public void A_write_raised_while_disabled_stays_raised_and_types_once_enabled()
    {
        var world = new TestWorld();
        var label = world.Label("question");
        var writer = world.Object("writer").AddComponent<TextWriter>();
        writer.textUI = label;
        writer.text = "Iran";
        writer.Enabled = false;
        // No frame hook runs while the writer is disabled, so the request is neither taken nor
        // lost.
        writer.write = true;
        world.Run(1f);
        Assert.True(writer.write);
        writer.Enabled = true;
        world.Run(2f);
        Assert.Equal("Iran", label.Text);
    }

    [Fact]
    public void Deactivating_the_writer_stops_typing_and_leaves_the_last_prefix()
    {
        var world = new TestWorld();
        var label = world.Label("question");
        var writer = world.Object("writer").AddComponent<TextWriter>();
        writer.textUI = label;
        writer.text = "Mexico";
        world.Step();
        writer.write = true;
        world.Step();
        world.Run(0.5f);
        writer.SceneObject.SetActive(false);
        // Long enough for the other four letters, which need 1 s, had the sequence gone on.
        world.Run(2f);
        Assert.Equal("Me", label.Text);
    }
}
