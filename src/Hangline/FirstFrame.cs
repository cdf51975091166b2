using Hangline.Engine;

namespace Hangline.App;

/// <summary>What the window's first frame, the loading screen, shows: its pictures are painted while the window opens.</summary>
internal static class FirstFrame
{
    public static readonly string[] Sprites = [SpriteNames.White, SpriteNames.Panel, SpriteNames.Bar, SpriteNames.Coin, SpriteNames.Glow];
}
