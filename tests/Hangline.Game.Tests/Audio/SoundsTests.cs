/*
 * Checks the game's sounds by analysing their samples: level, length, frequency content and pitch
 * movement. A last test plays through the screens and a level to confirm that sounds start when
 * expected and obey the saved sound setting. Sample tests read the clips from Sounds directly,
 * while the playback test counts clip names in the host's record of what was played.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Scenes;
using Hangline.Game.Tests.Fixtures;
using Hangline.Game.Tests.Screens;

namespace Hangline.Game.Tests.Audio;

public sealed class SoundsTests
{
    public static TheoryData<string> Names => new(Sounds.All.Select(c => c.name));

    /// <summary>
    /// Single throws when a name is missing or used twice, so clip names have to be unique.
    /// </summary>
    private static AudioClip Clip(string name) => Sounds.All.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_44k_about_as_loud_as_the_others_and_never_over_minus_1_dbfs(string name)
    {
        var clip = Clip(name);
        var m = Loudness.Measure(clip);
        Assert.Equal(44100, clip.frequency);
        Assert.True(m.PeakDb <= -1f, $"{name}: peak {m.PeakDb:0.0} dBFS");
        // every clip within 6 dB of every other: all within 3 dB of -17.5
        Assert.InRange(m.LoudnessDb, -20.5f, -14.5f);
        // no click at the end: the last 5 ms are quiet
        var tail = clip.samples.AsSpan(clip.samples.Length - 220);
        foreach (var v in tail) Assert.True(MathF.Abs(v) < 0.02f, $"{name} ends on a click");
    }

    [Fact]
    public void The_victory_jingle_lasts_1_5_to_2_5_seconds()
    {
        Assert.InRange(Sounds.Victory.length, 1.5f, 2.5f);
    }

    [Fact]
    public void The_cannon_carries_above_150_hz_for_small_speakers()
    {
        // share of the energy that a 150 Hz high-pass lets through
        var s = Sounds.CannonShot.samples;
        var hp = new Synth.Filter(1.4f);
        double all = 0, high = 0;
        foreach (var v in s)
        {
            // Step must come first, since High holds the output for the sample just fed in.
            hp.Step(v, 150);
            all += v * (double)v;
            high += hp.High * (double)hp.High;
        }
        Assert.True(high / all > 0.4, $"only {high / all:P0} of the cannon's energy is above 150 Hz");
    }

    [Fact]
    public void The_death_glides_down_instead_of_beeping()
    {
        // zero crossings per 50 ms window fall steadily over the glide: a slide, not three held notes
        var s = Sounds.Death.samples;
        int window = Synth.Rate / 20;
        var rates = new List<int>();
        // Only whole windows within the first 0.7 s are used, so later samples do not affect the
        // result.
        for (int w = 0; w + window <= (int)(0.7f * Synth.Rate); w += window)
        {
            int crossings = 0;
            // A sign change between neighbouring samples is a crossing, and fewer per window means
            // a lower pitch.
            for (int i = w + 1; i < w + window; i++) if (s[i - 1] < 0 != s[i] < 0) crossings++;
            rates.Add(crossings);
        }
        int falls = 0;
        for (int i = 1; i < rates.Count; i++)
            if (rates[i] < rates[i - 1]) falls++;
        // There are Count - 1 comparisons, so up to two of them may fail to fall.
        Assert.True(falls >= rates.Count - 3, $"crossings per window: {string.Join(",", rates)}");
    }

    [Fact]
    public void Buttons_click_and_a_ride_whooshes_only_while_sound_is_on()
    {
        using (var g = new ScreensHost())
        {
            g.ThroughLoading();
            g.Host.Frames(2);
            var gear = g.Ui.mainPanel!.transform.FindDeep("SettingBtn")!.gameObject;
            int Clicks() => g.Host.Audio.Played.Count(p => p.clip == "click");
            g.Tap(gear);
            Assert.Equal(1, Clicks());
            // Changed while the game is running: the next tap must already be silent, which leaves
            // the count at 1.
            g.Host.Store.SetString(SaveKeys.Sound, SaveValues.Off);
            g.Tap(gear);
            Assert.Equal(1, Clicks());
        }
        // Here the setting is in place before the level is built, and each value gets a fresh host
        // so that the records do not mix.
        foreach (var sound in new[] { SaveValues.Open, SaveValues.Off })
        {
            using var level = new LevelHost(settings: s => s.SetString(SaveKeys.Sound, sound));
            level.DrawRoute(new Vector2(3, 8));
            level.Frames(2);
            Assert.Equal(sound == SaveValues.Open ? 1 : 0, level.Host.Audio.Played.Count(p => p.clip == "whoosh"));
        }
    }
}
