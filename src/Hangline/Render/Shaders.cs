/*
 * Supplies GLSL text for three draw passes as compile-time strings, paired as a vertex and a
 * fragment stage: lit geometry, liquid surfaces, and a copy of colour with depth. The stages of a
 * pair are joined by variable name, so an out renamed in one must be renamed as an in in the other
 * or the program fails to link. Uniform names are a second contract, with the code that sets them.
 * In the liquid pair both stages declare time and kind, which are one value per linked program, so
 * waves and surface pattern share a clock.
 */
namespace Hangline.App.Render;

/// <summary>GLSL 330 sources: the lit surface shader and the animated liquid.</summary>
internal static class Shaders
{
    /// <summary>
    /// The tangent attribute carries glow: its xyz passes through as emission, which LitFragment
    /// adds after lighting and before fog, so a mesh without glow needs zeros there. The normal is
    /// multiplied with w = 0 so that translation cannot shift it, and is normalised again per
    /// fragment because interpolation shortens it. The sun term there is (dot * 0.55 + 0.45)
    /// squared: 1 facing the light, about 0.20 at a right angle, and 0 from a dot of about -0.82
    /// down. Fog stops at 80 percent, so far surfaces keep a fifth of their own colour.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragEmission = vertexTangent.xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Soft wrapped sun, sky/ground hemisphere fill, a rim from the sky and distance fog.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPos);
            float wrap = clamp(dot(n, l) * 0.55 + 0.45, 0.0, 1.0);
            float diff = wrap * wrap;
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float shine = pow(max(dot(n, h), 0.0), 40.0) * 0.22;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.32;
            vec4 base = fragColor * colDiffuse;
            vec3 c = base.rgb * (amb + lightColor * diff * 0.8) + lightColor * shine + skyAmbient * rim + fragEmission;
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            c = mix(c, fogColor, f * 0.8);
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Height sums three sines weighted 0.5, 0.35 and 0.15, which add up to 1, so a vertex moves at
    /// most waveHeight up or down. The normal comes from the slope of that same function, sampled
    /// 0.05 to either side on x and z, so an edit to wave carries into the shading. It is not
    /// multiplied by matModel, so it fits the surface only while the model transform neither
    /// rotates nor stretches it. uv is taken before displacement, which keeps the pattern from
    /// riding up and down with the waves. The cut at 1.5 separates kinds 1 and 2 without an exact
    /// float comparison.
    /// </summary>
    public const string LiquidVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float time;
        uniform float waveHeight;
        uniform float kind;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 uv;
        float wave(vec2 p) {
            float speed = kind > 1.5 ? 0.35 : 1.0;
            return sin(p.x * 0.9 + time * 1.6 * speed) * 0.5
                 + sin(p.y * 1.3 - time * 1.1 * speed) * 0.35
                 + sin((p.x + p.y) * 2.1 + time * 2.3 * speed) * 0.15;
        }
        void main() {
            vec3 p = vertexPosition;
            vec2 q = p.xz;
            float h = wave(q) * waveHeight;
            float e = 0.05;
            float hx = (wave(q + vec2(e, 0.0)) - wave(q - vec2(e, 0.0))) / (2.0 * e) * waveHeight;
            float hz = (wave(q + vec2(0.0, e)) - wave(q - vec2(0.0, e))) / (2.0 * e) * waveHeight;
            p.y += h;
            uv = q;
            fragPos = vec3(matModel * vec4(p, 1.0));
            fragNormal = normalize(vec3(-hx, 1.0, -hz));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    // kind: 0 water, 1 green poison, 2 lava
    public const string LiquidFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 uv;
        uniform float time;
        uniform float kind;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 foamColor;
        out vec4 finalColor;
        float cells(vec2 p) {
            return sin(p.x) * sin(p.y) + 0.5 * sin(p.x * 1.7 + p.y * 0.6) * sin(p.y * 1.9 - p.x * 0.4);
        }
        float hash(vec2 p) {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }
        void main() {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            vec3 l = normalize(-lightDir);
            float fres = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 c;
            if (kind > 1.5) {
                vec2 p = uv * 0.9 + vec2(time * 0.05, time * 0.03);
                float k = cells(p * 2.0) + 0.5 * cells(p * 4.3 + 1.7);
                float crack = smoothstep(0.55, 0.0, abs(k));
                float pulse = 0.75 + 0.25 * sin(time * 2.0 + uv.x * 0.7);
                c = mix(deepColor, shallowColor, crack * pulse);
                c += foamColor * pow(crack, 4.0) * 0.8;
            } else if (kind > 0.5) {
                // sludge, never a lawn: violet murk with glowing acid veins, and bubbles that swell and pop, each on its own clock
                vec2 p = uv * 0.8 + vec2(time * 0.06, -time * 0.04);
                float k = cells(p * 1.6) + 0.5 * cells(p * 3.7 + 2.3);
                float vein = smoothstep(0.3, 0.0, abs(k));
                c = mix(deepColor, shallowColor, clamp(n.y * 0.35 + fres + 0.3 * cells(uv * 0.45 + time * 0.03), 0.0, 1.0));
                c += foamColor * pow(vein, 3.0) * 0.5 * (0.8 + 0.2 * sin(time * 1.5 + uv.y));
                vec2 cell = floor(uv * 0.7);
                vec2 f = fract(uv * 0.7);
                float r1 = hash(cell), r2 = hash(cell + 17.3), r3 = hash(cell + 41.1);
                float live = step(0.4, r3); // some cells have no bubble
                vec2 centre = 0.25 + 0.5 * vec2(r1, r2);
                float life = fract(time * (0.2 + 0.3 * r3) + r1);
                float radius = 0.05 + 0.17 * life;
                float dist = length(f - centre);
                float ring = smoothstep(radius, radius - 0.025, dist) * smoothstep(radius - 0.08, radius - 0.025, dist);
                float inner = smoothstep(radius, 0.0, dist) * 0.3;
                c += foamColor * (ring + inner) * live * (1.0 - smoothstep(0.85, 1.0, life));
                vec3 h = normalize(l + v);
                c += vec3(0.8, 1.0, 0.6) * pow(max(dot(n, h), 0.0), 60.0) * 0.5;
                c = mix(c, fogColor, fres * 0.25);
            } else {
                vec2 p = uv * 1.3 + vec2(time * 0.25, -time * 0.18);
                float k = cells(p) * 0.5 + cells(p * 2.3 + time * 0.3) * 0.5;
                float band = smoothstep(0.55, 0.9, k);
                c = mix(deepColor, shallowColor, clamp(n.y * 0.5 + fres, 0.0, 1.0));
                c += foamColor * band * 0.35;
                vec3 h = normalize(l + v);
                c += vec3(1.0) * pow(max(dot(n, h), 0.0), 80.0) * 0.6;
                c = mix(c, fogColor, fres * 0.35);
            }
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            c = mix(c, fogColor, f * (kind > 1.5 ? 0.45 : 0.8));
            finalColor = vec4(c, 1.0);
        }
        """;

    // a texture laid into the target pixel for pixel, with the depth stored beside it (texelFetch: no filtering,
    // no rounding of coordinates, so every value lands on the pixel it came from)
    public const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Pixel centres in gl_FragCoord lie at .5, so truncating 10.5 gives texel 10; the geometry
    /// decides only which pixels are copied, not which texel they read. Both textures must cover
    /// the drawn pixels, since a fetch outside a texture has no defined result. Writing
    /// gl_FragDepth replaces the depth of the drawn shape with the stored red channel, so later
    /// draws are tested against the copied scene. The depth is kept only while depth testing and
    /// depth writes are both on.
    /// </summary>
    public const string CopyWithDepthFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main() {
            ivec2 p = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(texture0, p, 0);
            gl_FragDepth = texelFetch(depthTexture, p, 0).r;
        }
        """;
}
