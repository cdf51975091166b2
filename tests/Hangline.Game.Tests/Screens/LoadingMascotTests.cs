/*
 * Launches a headless game with a chosen character and pulley already in the store, lets the
 * loading screen run two frames, then reads the mascot's model names and the on-screen rectangles.
 */
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Progress;

namespace Hangline.Game.Tests.Screens;

public sealed class LoadingMascotTests
{
    /// <summary>
    /// Saved indexes count from zero and object names from one, so 4 and 3 must give Character5 and
    /// Pulley4. 99 and -2 lie outside 0..9 and 0..5, and both fall back to number 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 3)]   // the player's own choice
    [InlineData(99, -2)] // a damaged store: the first ones
    public void The_loading_screen_shows_the_played_character_on_its_pulley_clear_of_the_title(int character, int pulley)
    {
        using var g = new ScreensHost(settings: s => { s.SetInt(SaveKeys.Character, character); s.SetInt(SaveKeys.LunHua, pulley); });
        g.Host.Frames(2);
        var canvas = GameObject.Find("LoadingCanvas")!.transform;
        var view = canvas.FindDeep("Rider")!.gameObject.GetComponent<ModelView>()!;
        var mascot = view.subject!;
        Assert.False(mascot.activeSelf); // a picture: no physics, no game logic
        // The mascot is inactive, so the search must include inactive objects; Single also fails
        // if a second character sits under it.
        var model = mascot.GetComponentsInChildren<RogdollManager>(true).Single();
        Assert.Equal(character is >= 0 and < 10 ? $"Character{character + 1}" : "Character1", model.gameObject.name);
        Assert.Equal(pulley is >= 0 and < 6 ? $"Pulley{pulley + 1}" : "Pulley1", mascot.GetComponentsInChildren<Move>(true).Single().gameObject.name);

        var rider = view.GetComponent<RectTransform>()!.placement.rect;
        foreach (var text in new[] { "Logo", "Tagline" })
        {
            var r = canvas.FindDeep(text)!.gameObject.GetComponent<RectTransform>()!.placement.rect;
            // Apart means one rectangle ends at or before the other begins on at least one axis;
            // touching edges pass.
            bool apart = rider.yMax <= r.y || r.yMax <= rider.y || rider.xMax <= r.x || r.xMax <= rider.x;
            Assert.True(apart, $"the mascot {rider} overlaps the {text} {r}");
        }
    }
}
