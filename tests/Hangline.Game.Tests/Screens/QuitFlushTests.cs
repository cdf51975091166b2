using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;

namespace Hangline.Game.Tests.Screens;

public sealed class QuitFlushTests
{
    [Fact]
    public void A_switch_changed_just_before_quitting_is_in_the_file_after_the_quit()
    {
        using var g = new ScreensHost();
        g.ThroughLoading();
        g.Host.Frames(2);
        var main = g.Ui.mainPanel!.GetComponent<MainPanel>()!;
        int writes = g.Host.Store.WriteCount;
        main.SoundBtn!.GetComponent<Toggle>()!.isOn = false;
        g.Host.Frames(1);
        // the switch itself does not flush; the quit does
        Assert.Equal(writes, g.Host.Store.WriteCount);
        Assert.True(g.Host.Quit());
        Assert.Equal(SaveValues.Off, g.Durable().GetString(SaveKeys.Sound));
        Assert.True(g.Host.Quit()); // a second quit writes nothing more
        Assert.Equal(writes + 1, g.Host.Store.WriteCount);
    }

    [Fact]
    public void A_failed_flush_at_quit_is_logged_and_reported()
    {
        using var g = new ScreensHost();
        g.ThroughLoading();
        g.Host.Store.SetString(SaveKeys.Sound, SaveValues.Off);
        // a file where the data folder was makes the write fail (the store clears folders in its way, and root ignores modes)
        Directory.Delete(g.DataFolder, true);
        File.WriteAllText(g.DataFolder, "in the way");
        try
        {
            Assert.False(g.Host.Quit());
        }
        finally
        {
            File.Delete(g.DataFolder);
        }
        Assert.Contains(g.Host.Log.Lines, l => l.StartsWith("Quit: the settings could not be saved", StringComparison.Ordinal));
    }
}
