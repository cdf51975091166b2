/*
 * Paints the advert and debugger views each frame with raylib, straight onto the current render
 * target. Draw sets the scale first, and the drawing helpers then turn reference coordinates, 1920
 * units high, into pixels with it. Later shapes cover earlier ones, so the order of calls is the
 * layering: advert, header and close control, progress bar, end card, and the debugger over
 * everything. Animation comes from the video's elapsed time, so the same moment of an advert gives
 * the same picture.
 */
using System.Globalization;
using System.Numerics;
using Hangline.Engine.Sdk;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;

namespace Hangline.App.Render;

/// <summary>
/// The mediation SDK's full-screen views, drawn over the finished canvas: the rewarded video (a little animated
/// advert for a made-up game, the reward countdown, a progress bar, the close button once allowed, the end card)
/// and the debugger. Laid out in reference pixels from <see cref="AdOverlayLayout"/>, where the stand-in hit-tests presses.
/// </summary>
internal sealed class AdOverlayRenderer
{
    private static readonly Color Ink = new(16, 18, 30, 255);
    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly Color Sun = new(255, 206, 64, 255);
    private static readonly Color Green = new(64, 196, 96, 255);
    private readonly TextRenderer texts;
    /// <summary>
    /// Countdown texts are built once, so drawing a frame allocates no strings for them. The index
    /// is the number of seconds: 0 to 120 for the first two arrays, 0 to 10 for the third. Readers
    /// clamp to these ranges, so a longer wait shows the top number until it comes within reach.
    /// </summary>
    private readonly string[] rewardIn = new string[121];
    private readonly string[] closeIn = new string[121];
    private readonly string[] closingIn = new string[11];
    /// <summary>
    /// Pixels per reference unit, set by Draw and read by the helpers, which must not run before
    /// it.
    /// </summary>
    private float s;

    public AdOverlayRenderer(TextRenderer texts)
    {
        this.texts = texts;
        for (int i = 0; i < rewardIn.Length; i++)
        {
            rewardIn[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture) + " s";
            closeIn[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < closingIn.Length; i++) closingIn[i] = "Closing in " + i.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>Draws whatever the overlay shows into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(IAdOverlay? overlay, int width, int height, float time)
    {
        if (overlay is null) return;
        // Height alone sets the scale, for both axes: a target 960 pixels high gives 0.5, so x =
        // 540 lands on pixel 270. That is the middle only when the target has the 1080 by 1920
        // shape.
        s = height / 1920f;
        if (overlay.Video is { } video) DrawVideo(video, width, height, time);
        if (overlay.DebuggerLines is { } lines) DrawDebugger(lines, width, height);
    }

    /// <summary>
    /// Scales without shifting, so it serves for offsets between points as well as for positions;
    /// the end card's tick relies on that.
    /// </summary>
    private Vector2 P(float x, float y) => new(x * s, y * s);

    private Rectangle R(float x, float y, float w, float h) => new(x * s, y * s, w * s, h * s);

    private Rectangle R((Vector2 Min, Vector2 Max) r) => R(r.Min.X, r.Min.Y, r.Max.X - r.Min.X, r.Max.Y - r.Min.Y);

    private void DrawVideo(AdVideoView v, int width, int height, float time)
    {
        // Sines and remainders of this one clock drive all movement, so no animation state is kept
        // between frames.
        float t = (float)v.Elapsed;
        // The advert: a warm gradient that drifts, bubbles rising, the app's card and its install button.
        float hue = 0.5f + 0.5f * MathF.Sin(t * 0.6f);
        var top = Lerp(new Color(255, 120, 90, 255), new Color(255, 90, 160, 255), hue);
        var bottom = Lerp(new Color(255, 210, 120, 255), new Color(140, 110, 255, 255), hue);
        Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        for (int i = 0; i < 14; i++)
        {
            // Each bubble's column, speed and size follow from its index, so they stay the same
            // from frame to frame without being stored. The centre sways within x 10 to 1070.
            float seed = i * 73.1f;
            float x = (seed * 7.3f % 1000) + 40 + 30 * MathF.Sin(t * 1.3f + i);
            // Climbs from 1920 down to -180 and starts again: bubble 0 moves 60 units a second and
            // so repeats every 35 seconds, bubble 13 moves 177. The largest radius is 57, so a
            // bubble is wholly above the top edge when it wraps.
            float y = 1920 - ((t * (60 + i * 9) + seed * 5) % 2100);
            float r = 18 + (i * 13 % 40);
            Raylib.DrawCircleV(P(x, y), r * s, new Color(255, 255, 255, 60));
        }

        var card = AdOverlayLayout.AppCard;
        // The card's shadow: the same shape 16 units lower, drawn first so that only its lower rim
        // shows.
        Raylib.DrawRectangleRounded(R(card.Min.X, card.Min.Y + 16, card.Max.X - card.Min.X, card.Max.Y - card.Min.Y), 0.12f, 12, new Color(0, 0, 0, 50));
        Raylib.DrawRectangleRounded(R(card), 0.12f, 12, new Color(255, 255, 255, 240));
        // One offset shared by all parts of the icon, so the face moves up and down by 14 units as
        // a whole.
        float bob = 14 * MathF.Sin(t * 3f);
        Raylib.DrawRectangleRounded(R(390, 640 + bob, 300, 300), 0.3f, 12, new Color(255, 110, 120, 255));
        Raylib.DrawCircleV(P(540, 790 + bob), 92 * s, Sun);
        Raylib.DrawCircleV(P(510, 770 + bob), 16 * s, Ink);
        Raylib.DrawCircleV(P(570, 770 + bob), 16 * s, Ink);
        Raylib.DrawRectangleRounded(R(500, 820 + bob, 80, 18), 1f, 6, Ink);
        Text("FRUIT ORBIT", 540, 1030, 92, Ink, bold: true);
        Text("Pop, swap and spin - free to play!", 540, 1130, 44, new Color(90, 94, 120, 255), bold: false);
        for (int i = 0; i < 5; i++) Raylib.DrawPoly(P(380 + i * 80, 1230), 5, 30 * s, -90, i < 4 ? Sun : new Color(220, 220, 230, 255));

        // The button grows and shrinks by 4% around its centre. Only the drawing pulses; the
        // layout's rectangle stays as it is.
        float pulse = 1 + 0.04f * MathF.Sin(t * 6);
        var b = AdOverlayLayout.Install;
        var c = (b.Min + b.Max) / 2;
        var half = (b.Max - b.Min) / 2 * pulse;
        Raylib.DrawRectangleRounded(R(c.X - half.X, c.Y - half.Y, half.X * 2, half.Y * 2), 0.5f, 12, Green);
        Text("INSTALL", c.X, c.Y, 70, White, bold: true);

        // The SDK's chrome: the ad badge and reward countdown, the close control, the progress bar.
        Raylib.DrawRectangle(0, 0, width, (int)(230 * s), new Color(0, 0, 0, 110));
        Raylib.DrawRectangleRounded(R(40, 70, 110, 64), 0.4f, 8, Sun);
        Text("Ad", 95, 102, 42, Ink, bold: true);
        // The clamp keeps the index inside the prepared texts, whatever number of seconds the view
        // reports.
        Text(v.Finished ? "Reward earned" : rewardIn[Math.Clamp(v.SecondsLeft, 0, rewardIn.Length - 1)], 430, 102, 52, White, bold: true);

        var cc = AdOverlayLayout.CloseCenter;
        if (v.CanClose)
        {
            Raylib.DrawCircleV(P(cc.X, cc.Y), AdOverlayLayout.CloseRadius * s, new Color(255, 255, 255, 235));
            float a = 22 * s;
            var o = P(cc.X, cc.Y);
            Raylib.DrawLineEx(o + new Vector2(-a, -a), o + new Vector2(a, a), 9 * s, Ink);
            Raylib.DrawLineEx(o + new Vector2(-a, a), o + new Vector2(a, -a), 9 * s, Ink);
            // Closing can be allowed before the reward is earned, so the warning shows just in
            // that stretch.
            if (!v.Finished) Text("Close now: no reward", 700, 200, 34, White, bold: false);
        }
        else
        {
            // Rounds up, so 2.5 seconds left reads 3 and 0 appears only when the wait is over. The
            // tiny subtraction absorbs floating-point noise: 3.0000000001 would otherwise show as
            // 4.
            int left = (int)Math.Ceiling(v.CloseAfter - v.Elapsed - 1e-9);
            // Starts at the top (-90 degrees) and fills with the share of the wait that has
            // passed: 2.5 of 5 seconds draws half a circle. The lower bound of 0.001 prevents a
            // division by zero when there is no wait.
            Raylib.DrawRing(P(cc.X, cc.Y), (AdOverlayLayout.CloseRadius - 8) * s, AdOverlayLayout.CloseRadius * s, -90,
                -90 + 360 * (float)(v.Elapsed / Math.Max(0.001, v.CloseAfter)), 36, new Color(255, 255, 255, 220));
            Text(closeIn[Math.Clamp(left, 0, closeIn.Length - 1)], cc.X, cc.Y, 48, White, bold: true);
        }

        // The dark track goes first and the filled part over it; a progress of 0.5 covers half the
        // width.
        Raylib.DrawRectangle(0, height - (int)(22 * s), width, (int)(22 * s), new Color(0, 0, 0, 120));
        Raylib.DrawRectangle(0, height - (int)(22 * s), (int)(width * v.Progress), (int)(22 * s), Sun);

        if (v.Finished)
        {
            // The end card: the reward is in; the ad closes itself shortly, or at once with the close button.
            Raylib.DrawRectangle(0, (int)(230 * s), width, height - (int)(252 * s), new Color(10, 12, 24, 200));
            Raylib.DrawCircleV(P(540, 820), 150 * s, Green);
            var o = P(540, 820);
            // Both strokes of the tick are offsets from the disc's centre and share the corner at
            // (-20, 55), which joins them.
            Raylib.DrawLineEx(o + P(-70, 0), o + P(-20, 55), 26 * s, White);
            Raylib.DrawLineEx(o + P(-20, 55), o + P(75, -60), 26 * s, White);
            Text("REWARD EARNED!", 540, 1080, 96, Sun, bold: true);
            int closing = (int)Math.Ceiling(v.EndCardLeft - 1e-9);
            Text(closingIn[Math.Clamp(closing, 0, closingIn.Length - 1)], 540, 1190, 48, White, bold: false);
        }

        _ = time;
    }

    private void DrawDebugger(IReadOnlyList<string> lines, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 10, 20, 225));
        Raylib.DrawRectangleRounded(R(80, 260, 920, 1440), 0.05f, 10, new Color(250, 248, 240, 255));
        Text("MEDIATION DEBUGGER", 540, 350, 64, Ink, bold: true);
        Text("local stand-in - key values are never shown", 540, 425, 34, new Color(110, 110, 130, 255), bold: false);
        // Rows are 70 units apart, starting at 520. The check after each row stops the list once
        // the next would pass 1420, so 13 rows fit, the last at 1360, and further lines are
        // dropped to keep the close button free.
        float y = 520;
        foreach (var line in lines)
        {
            TextLeft(line, 140, y, 40, Ink);
            y += 70;
            if (y > 1420) break;
        }

        var b = AdOverlayLayout.DebuggerClose;
        Raylib.DrawRectangleRounded(R(b), 0.5f, 10, Green);
        Text("CLOSE", (b.Min.X + b.Max.X) / 2, (b.Min.Y + b.Max.Y) / 2, 60, White, bold: true);
    }

    /// <summary>
    /// Centres the text on the point in both directions. Measuring and drawing must use the same
    /// font, pixel size and zero spacing, or the text would sit off centre.
    /// </summary>
    private void Text(string text, float cx, float cy, float size, Color color, bool bold)
    {
        var font = bold ? texts.BoldFont : texts.RegularFont;
        float px = size * s;
        var m = Raylib.MeasureTextEx(font, text, px, 0);
        Raylib.DrawTextEx(font, text, P(cx, cy) - m / 2, px, 0, color);
    }

    /// <summary>
    /// Here x is the left edge and only the height is centred, so debugger rows of different
    /// lengths line up.
    /// </summary>
    private void TextLeft(string text, float x, float cy, float size, Color color)
    {
        Font font = texts.RegularFont;
        float px = size * s;
        var m = Raylib.MeasureTextEx(font, text, px, 0);
        Raylib.DrawTextEx(font, text, new Vector2(x * s, cy * s - m.Y / 2), px, 0, color);
    }

    /// <summary>
    /// Blends each channel and cuts off the fraction: 120 to 90 at 0.5 gives 105. The factor must
    /// lie in 0 to 1, or a channel could leave the byte range. The result is opaque, whatever the
    /// inputs' alpha.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
}
