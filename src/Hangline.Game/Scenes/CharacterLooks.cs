/*
 * Holds the fixed table of character looks and turns a look into its materials. The table's
 * position is the variant number, by which CharacterPrefabs.Build picks a look. Each look makes an
 * alive and a dead material list in the same slot order, the order of the constants Body_ to
 * Hands, so a slot number means the same part in both. The material names are built once for the
 * table and shared by both lists.
 */
using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>What sets a character variant apart on screen.</summary>
internal enum CharacterFeature { Cap, Ears, Antenna, Bow, WizardHat, Crown, Horns, TopHat, Visor, Snout }

/// <summary>The look of one character variant: colours, proportions and a feature.</summary>
internal sealed record CharacterLook(
    string ModelNode,
    Color Body,
    Color Belly,
    Color Accent,
    float HeadSize,
    float BodyWidth,
    float LimbLength,
    CharacterFeature Feature)
{
    /// <summary>Material slots of every character model.</summary>
    public const int Body_ = 0, Belly_ = 1, EyeWhite = 2, Pupil = 3, Accent_ = 4, Hands = 5, Count = 6;

    /// <summary>
    /// The order is part of the contract: entry 0 is variant 0, so moving or inserting a row
    /// changes which character a variant number builds. The three numbers are head size, body width
    /// and limb length.
    /// </summary>
    public static readonly IReadOnlyList<CharacterLook> All =
    [
        new("Blue_npc", Hex("#3D8BFF"), Hex("#BFDcFF"), Hex("#FF4D4D"), 0.78f, 0.70f, 1.00f, CharacterFeature.Cap),
        new("Grimblewump", Hex("#5DBB4A"), Hex("#D9F2B0"), Hex("#7A4A2A"), 0.95f, 0.85f, 0.90f, CharacterFeature.Ears),
        new("Orange_NPC", Hex("#FF8A1F"), Hex("#FFE0B8"), Hex("#3A3A3A"), 0.76f, 0.66f, 1.05f, CharacterFeature.Antenna),
        new("NPC_4", Hex("#FF7FB6"), Hex("#FFE3F0"), Hex("#B0126E"), 0.80f, 0.64f, 1.00f, CharacterFeature.Bow),
        new("NPC_5", Hex("#8A5CF0"), Hex("#E2D6FF"), Hex("#2C1E7A"), 0.74f, 0.62f, 1.08f, CharacterFeature.WizardHat),
        new("NPC_6", Hex("#FFD23F"), Hex("#FFF6CF"), Hex("#E0A100"), 0.82f, 0.74f, 0.95f, CharacterFeature.Crown),
        new("NPC_7", Hex("#E8453C"), Hex("#FFD3CC"), Hex("#F4EAD0"), 0.78f, 0.78f, 0.98f, CharacterFeature.Horns),
        new("NPC_8", Hex("#22B8A8"), Hex("#CFF5EF"), Hex("#1E1E28"), 0.76f, 0.68f, 1.02f, CharacterFeature.TopHat),
        new("NPC_9", Hex("#B8C2CC"), Hex("#EEF2F5"), Hex("#36D6FF"), 0.80f, 0.80f, 0.96f, CharacterFeature.Visor),
        new("Snoodlex", Hex("#A8E03A"), Hex("#F0FFD0"), Hex("#FF9E2C"), 0.70f, 0.56f, 1.18f, CharacterFeature.Snout),
    ];

    // The materials' names, made once per run: every level scene (verify builds thousands) builds two sets.
    private static readonly string[] Parts = ["body", "belly", "eyes", "pupils", "accent", "hands"];
    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay below All and Parts, which it
    /// reads. A repeated ModelNode would make ToDictionary throw while the type loads.
    /// </summary>
    private static readonly Dictionary<string, string[]> Names = All.ToDictionary(l => l.ModelNode, l =>
        Parts.Select(p => $"{l.ModelNode} {p}").Concat(Parts.Select(p => $"{l.ModelNode} {p} dead")).ToArray());

    /// <summary>
    /// Twelve names, alive at 0 to 5 and dead at 6 to 11. A look outside the table gets the same
    /// layout, built anew on each call.
    /// </summary>
    private string[] MaterialNames => Names.TryGetValue(ModelNode, out var n) ? n
        : [.. Parts.Select(p => $"{ModelNode} {p}"), .. Parts.Select(p => $"{ModelNode} {p} dead")];

    /// <summary>The alive material set: bright body colours.</summary>
    public Material[] AliveSet()
    {
        // The entries below must keep the slot order, since model parts refer to materials by
        // index.
        var n = MaterialNames;
        return
        [
            new(Body, n[0]),
            new(Belly, n[1]),
            new(Color.white, n[2]),
            new(Hex("#1B1B24"), n[3]),
            new(Accent, n[4]),
            new(Color.Lerp(Body, Color.white, 0.35f), n[5]),
        ];
    }

    /// <summary>The dead material set: the same parts, drained and darkened.</summary>
    public Material[] DeadSet()
    {
        // Grey weighted by brightness, then 45% of the way to black: white gives grey 1 and ends
        // at 0.55, pure red gives 0.3 and ends at 0.165.
        static Color Drain(Color c)
        {
            float grey = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            return Color.Lerp(new Color(grey, grey, grey), Color.black, 0.45f);
        }
        var n = MaterialNames;
        return
        [
            new(Drain(Body), n[6]),
            new(Drain(Belly), n[7]),
            new(Hex("#8A8A8A"), n[8]),
            new(Hex("#0E0E12"), n[9]),
            new(Drain(Accent), n[10]),
            new(Drain(Body), n[11]),
        ];
    }

    private static Color Hex(string s) => Color.FromHex(s);
}
