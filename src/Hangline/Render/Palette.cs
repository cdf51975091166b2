/*
 * Supplies the six colours that light and tint a picture, as RGB vectors with channels from 0 to 1
 * for the listed looks. For looks them up in a fixed table by sky look, unpacking each hex value
 * through C, while Plain derives a set from a single background colour when there is no sky.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.App.Render;

/// <summary>The colours a background sets for the whole picture: sky gradient, fog, sun and fill light.</summary>
internal readonly record struct SkyPalette(Vector3 top, Vector3 bottom, Vector3 fog, Vector3 sun, Vector3 ambientSky, Vector3 ambientGround)
{
    /// <summary>
    /// Unpacks 0xRRGGBB: 0x3FA7F5 gives 63, 167 and 245, so about (0.25, 0.65, 0.96).
    /// </summary>
    private static Vector3 C(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>
    /// Arguments are positional and share one type, so a swapped pair still compiles: top, bottom,
    /// fog, sun, ambient sky, ambient ground. An unlisted look falls to the last arm, which repeats
    /// the BlueSky colours; change both together to keep them equal.
    /// </summary>
    public static SkyPalette For(SkyLook look) => look switch
    {
        SkyLook.BlueSky => new(C(0x3FA7F5), C(0xBDE8FF), C(0xCFEFFF), C(0xFFF6E6), C(0xB5DDF7), C(0x8C9CA8)),
        SkyLook.PurpleSky => new(C(0x7A4FD6), C(0xF3B6E6), C(0xE9C2EE), C(0xFFE9F2), C(0xD2B4F0), C(0x8E7FA8)),
        SkyLook.StarrySky => new(C(0x0B1340), C(0x3A3F8F), C(0x2E3577), C(0xC9D4FF), C(0x6E7BC8), C(0x3B3F66)),
        SkyLook.Green => new(C(0x58C76A), C(0xD8F5B0), C(0xD2F0B8), C(0xFFFBE6), C(0xBFE8B0), C(0x7E9C74)),
        SkyLook.Volcano => new(C(0x3B1A2E), C(0xF2743A), C(0xC8603E), C(0xFFD2A6), C(0xD98A6E), C(0x5E3030)),
        SkyLook.Mountains => new(C(0x55B8F2), C(0xE4F6FF), C(0xDDF1FA), C(0xFFF8EA), C(0xBFE2F5), C(0x8AA08E)),
        SkyLook.City => new(C(0xF59E6B), C(0xFFE1B3), C(0xF7D3B4), C(0xFFF0DA), C(0xF0CDB5), C(0x8E8090)),
        SkyLook.Desert => new(C(0x6EC3F0), C(0xFFE9B8), C(0xF8E2B8), C(0xFFF4DC), C(0xE9DCC0), C(0xB49A72)),
        SkyLook.CrackedEarth => new(C(0xE8A65C), C(0xFCE3B0), C(0xF0D2A4), C(0xFFEFD2), C(0xEAC99E), C(0x9A7652)),
        SkyLook.AlpineDawn => new(C(0x5B6FC9), C(0xFFCFA8), C(0xF4D6C8), C(0xFFE6CC), C(0xD6C6E8), C(0x8A8098)),
        SkyLook.NightHarbour => new(C(0x0A1030), C(0x2C3D78), C(0x26345E), C(0xD8DEFF), C(0x6B7BB8), C(0x3A3A58)),
        SkyLook.Fairground => new(C(0x1A0B3B), C(0xC2477E), C(0x6E2E6E), C(0xFFD9E8), C(0xB07AC0), C(0x4E3058)),
        SkyLook.Canyon => new(C(0xF08A4B), C(0xFFE2A6), C(0xF5C48E), C(0xFFEBCB), C(0xF1C69A), C(0x9C5E42)),
        SkyLook.Blossom => new(C(0x8CC8F0), C(0xFFE4EE), C(0xF8DCE8), C(0xFFF4F2), C(0xE8D8F0), C(0x9A8C98)),
        SkyLook.Swamp => new(C(0x1D2B26), C(0x7D9A6A), C(0x5C7358), C(0xE6F2C8), C(0x8FA888), C(0x3E4A38)),
        SkyLook.Storm => new(C(0x2A3140), C(0x8A97A8), C(0x6E7A88), C(0xE4ECF4), C(0x9AA6B4), C(0x4A525C)),
        SkyLook.Jungle => new(C(0x2E8C6A), C(0xD6F0A8), C(0xA8D8A0), C(0xFFF6D6), C(0xA6D8B0), C(0x4E7452)),
        SkyLook.Aurora => new(C(0x04101E), C(0x123A4E), C(0x10303E), C(0xD6FFF0), C(0x4A8AA0), C(0x283844)),
        _ => new(C(0x3FA7F5), C(0xBDE8FF), C(0xCFEFFF), C(0xFFF6E6), C(0xB5DDF7), C(0x8C9CA8)),
    };

    /// <summary>Without a sky: the camera's background colour.</summary>
    public static SkyPalette Plain(Color bg)
    {
        // The background's alpha is dropped.
        var c = new Vector3(bg.r, bg.g, bg.b);
        // Top, bottom and fog are equal, so the gradient is flat and fog blends into the
        // background. The sun is a fixed warm white; sky fill goes halfway to white and ground
        // fill is darkened, so a grey of 0.2 gives 0.6 and 0.12.
        return new(c, c, c, new Vector3(1, 0.97f, 0.92f), Vector3.Lerp(c, Vector3.One, 0.5f), c * 0.6f);
    }
}
