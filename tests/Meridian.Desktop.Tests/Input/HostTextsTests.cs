/*
 * Checks that the text keys used by the desktop host have English entries in the game's texts, and
 * that the kept-file notice reads as a whole sentence.
 */
using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Game;

namespace Meridian.Desktop.Tests.Input;

public class HostTextsTests
{
    [Fact]
    public void The_host_s_own_words_are_in_the_game_s_English_texts_and_the_kept_file_is_named_in_its_notice()
    {
        string[] keys = [.. UiRenderer.TextKeys, Notices.NotSavingKey, Notices.ProgressKeptTitleKey, Notices.ProgressKeptTextKey];
        Assert.All(keys, k => Assert.True(GameTexts.English.TryGet(k, out _), $"no English text for {k}"));

        var notices = new Notices();
        notices.ShowProgressKept("/home/ana/.local/share/meridian/progress.corrupt-20250501-080000.db");

        // The single path given above is split: the file name goes in the quotes, the folder
        // follows without a closing slash.
        Assert.Equal("It could not be read, so it was kept as \"progress.corrupt-20250501-080000.db\" in /home/ana/.local/share/meridian, " +
            "and a new progress file was started. Nothing was deleted.", GameTexts.English.Format(notices.WindowTextKey, notices.WindowArgs));
    }
}
