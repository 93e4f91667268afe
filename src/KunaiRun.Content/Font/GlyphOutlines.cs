/*
 * Holds the stroke data from which GameFont builds its glyphs: a table of drawn characters and a
 * table that pairs some of them with a mark. The first is parsed completely before the second is
 * applied, so a base must have its own entry in Glyphs; a missing one fails with a
 * KeyNotFoundException when a font is constructed. Nothing is validated here, and a malformed path
 * likewise shows up only then, as a FormatException from Parse. Coordinates describe the centre of
 * the pen, which adds 0.45 units of ink on each side.
 */
namespace KunaiRun.Content.Font;

/// <summary>
/// The game's letters, drawn as strokes of a round pen. Each glyph is a small path in design units:
/// baseline at y 0, capitals and digits 6.4 high, lower case 4.5 high (both are squeezed a little to the
/// final proportions when the font is built). Commands: M x y (move), L x y (line), D x y (a dot),
/// A cx cy rx ry from to (an elliptic arc in degrees, counter-clockwise when to > from; joined to the pen),
/// E cx cy rx ry (a closed ellipse).
/// </summary>
internal static class GlyphOutlines
{
    /// <summary>
    /// Chooses the vertical scale applied in Parse, not the letter case: digits and punctuation are
    /// Upper as well. Upper multiplies y by 6.2 / 6.4 and Lower by 4.4 / 4.5, while x stays as
    /// drawn. A tall stem such as that of b goes from 6.9 to about 6.75, so it stands above the
    /// capitals at 6.2. GameFont tests for Upper alone, so a further value added here would get the
    /// lower-case scale.
    /// </summary>
    public enum Kind { Upper, Lower }

    /// <summary>
    /// A path may start at any x, since Build shifts the glyph to its side bearing, and entries may
    /// stand in any order, since Build sorts them; a repeated character replaces the earlier one. D
    /// and E lift the pen, so a line after them needs an M first, or its first L merely places the
    /// pen. Arcs should start where the pen is, or a connecting line appears. In J, the stem ends
    /// at (3.0, 1.6), and the arc around (1.5, 1.6) with radius 1.5 starts at 0 degrees, the same
    /// point, then runs clockwise to (0, 1.6).
    /// </summary>
    public static readonly (char Char, Kind Kind, string Path)[] Glyphs =
    {
        // Capitals
        ('A', Kind.Upper, "M0 0 L2.6 6.4 L5.2 0 M0.95 2.2 L4.25 2.2"),
        ('B', Kind.Upper, "M0 3.3 L0 6.4 L2.4 6.4 A2.4 4.85 1.55 1.55 90 -90 L0 3.3 L0 0 L2.6 0 A2.6 1.65 1.65 1.65 -90 90 L0 3.3"),
        ('C', Kind.Upper, "A3.1 3.2 3.1 3.2 48 312"),
        ('D', Kind.Upper, "M0 0 L0 6.4 L1.8 6.4 A1.8 3.2 2.8 3.2 90 -90 L0 0"),
        ('E', Kind.Upper, "M4 6.4 L0 6.4 L0 0 L4 0 M0 3.25 L3.4 3.25"),
        ('F', Kind.Upper, "M4 6.4 L0 6.4 L0 0 M0 3.25 L3.4 3.25"),
        ('G', Kind.Upper, "A3.1 3.2 3.1 3.2 50 360 L3.6 3.2"),
        ('H', Kind.Upper, "M0 0 L0 6.4 M4.4 0 L4.4 6.4 M0 3.25 L4.4 3.25"),
        ('I', Kind.Upper, "M0 0 L0 6.4"),
        ('J', Kind.Upper, "M3.0 6.4 L3.0 1.6 A1.5 1.6 1.5 1.6 0 -180"),
        ('K', Kind.Upper, "M0 0 L0 6.4 M4.2 6.4 L0 2.1 M1.5 3.65 L4.4 0"),
        ('L', Kind.Upper, "M0 6.4 L0 0 L3.8 0"),
        ('M', Kind.Upper, "M0 0 L0 6.4 L2.75 1.5 L5.5 6.4 L5.5 0"),
        ('N', Kind.Upper, "M0 0 L0 6.4 L4.5 0 L4.5 6.4"),
        ('O', Kind.Upper, "E3.2 3.2 3.2 3.2"),
        ('P', Kind.Upper, "M0 0 L0 6.4 L2.5 6.4 A2.5 4.6 1.8 1.8 90 -90 L0 2.8"),
        ('Q', Kind.Upper, "E3.2 3.2 3.2 3.2 M3.9 1.3 L6.1 -0.5"),
        ('R', Kind.Upper, "M0 0 L0 6.4 L2.5 6.4 A2.5 4.6 1.8 1.8 90 -90 L0 2.8 M2.3 2.8 L4.4 0"),
        ('S', Kind.Upper, "A2.1 4.8 2.0 1.6 25 270 A2.1 1.6 2.2 1.6 90 -155"),
        ('T', Kind.Upper, "M0 6.4 L4.8 6.4 M2.4 6.4 L2.4 0"),
        ('U', Kind.Upper, "M0 6.4 L0 2.2 A2.2 2.2 2.2 2.2 180 360 L4.4 6.4"),
        ('V', Kind.Upper, "M0 6.4 L2.5 0 L5.0 6.4"),
        ('W', Kind.Upper, "M0 6.4 L1.7 0 L3.4 5.2 L5.1 0 L6.8 6.4"),
        ('X', Kind.Upper, "M0 6.4 L4.6 0 M4.6 6.4 L0 0"),
        ('Y', Kind.Upper, "M0 6.4 L2.4 3.1 L4.8 6.4 M2.4 3.1 L2.4 0"),
        ('Z', Kind.Upper, "M0.2 6.4 L4.5 6.4 L0 0 L4.6 0"),

        // Lower case
        ('a', Kind.Lower, "E1.95 2.25 1.95 2.25 M3.9 4.5 L3.9 0"),
        ('b', Kind.Lower, "M0 6.9 L0 0 E1.95 2.25 1.95 2.25"),
        ('c', Kind.Lower, "A2.0 2.25 2.0 2.25 42 318"),
        ('d', Kind.Lower, "E1.95 2.25 1.95 2.25 M3.9 6.9 L3.9 0"),
        ('e', Kind.Lower, "M0.05 2.3 L3.95 2.3 A2.0 2.25 2.0 2.25 0 318"),
        ('f', Kind.Lower, "M1.0 0 L1.0 5.4 A2.3 5.4 1.3 1.4 180 55 M0 4.5 L2.6 4.5"),
        ('g', Kind.Lower, "E1.95 2.25 1.95 2.25 M3.9 4.5 L3.9 -0.4 A1.95 -0.4 1.95 1.6 0 -155"),
        ('h', Kind.Lower, "M0 6.9 L0 0 M0 2.6 A1.9 2.6 1.9 1.9 180 0 L3.8 0"),
        ('i', Kind.Lower, "M0 0 L0 4.5 D0 6.3"),
        ('j', Kind.Lower, "M1.2 4.5 L1.2 -0.9 A0 -0.9 1.2 1.1 0 -135 D1.2 6.3"),
        ('k', Kind.Lower, "M0 6.9 L0 0 M3.4 4.5 L0 1.4 M1.25 2.55 L3.6 0"),
        ('l', Kind.Lower, "M0 6.9 L0 0.9 A1.0 0.9 1.0 0.9 180 285"),
        ('m', Kind.Lower, "M0 0 L0 4.5 M0 3.0 A1.55 3.0 1.55 1.5 180 0 L3.1 0 M3.1 3.0 A4.65 3.0 1.55 1.5 180 0 L6.2 0"),
        ('n', Kind.Lower, "M0 0 L0 4.5 M0 2.6 A1.9 2.6 1.9 1.9 180 0 L3.8 0"),
        ('o', Kind.Lower, "E2.05 2.25 2.05 2.25"),
        ('p', Kind.Lower, "M0 4.5 L0 -2.0 E1.95 2.25 1.95 2.25"),
        ('q', Kind.Lower, "E1.95 2.25 1.95 2.25 M3.9 4.5 L3.9 -2.0"),
        ('r', Kind.Lower, "M0 0 L0 4.5 M0 2.4 A2.1 2.4 2.1 2.1 180 75"),
        ('s', Kind.Lower, "A1.85 3.35 1.7 1.15 28 270 A1.85 1.1 1.85 1.1 90 -155"),
        ('t', Kind.Lower, "M1.0 6.0 L1.0 0.9 A2.0 0.9 1.0 0.9 180 285 M0 4.5 L2.6 4.5"),
        ('u', Kind.Lower, "M0 4.5 L0 1.9 A1.9 1.9 1.9 1.9 180 360 M3.8 4.5 L3.8 0"),
        ('v', Kind.Lower, "M0 4.5 L1.95 0 L3.9 4.5"),
        ('w', Kind.Lower, "M0 4.5 L1.45 0 L2.9 3.6 L4.35 0 L5.8 4.5"),
        ('x', Kind.Lower, "M0 4.5 L3.7 0 M3.7 4.5 L0 0"),
        ('y', Kind.Lower, "M0 4.5 L1.95 0 M3.9 4.5 L1.1 -2.0"),
        ('z', Kind.Lower, "M0 4.5 L3.7 4.5 L0 0 L3.8 0"),
        ('ı', Kind.Lower, "M0 0 L0 4.5"),

        // Digits
        ('0', Kind.Upper, "E2.3 3.2 2.3 3.2"),
        ('1', Kind.Upper, "M0 4.9 L1.9 6.4 L1.9 0"),
        ('2', Kind.Upper, "A2.05 4.35 2.05 2.05 160 -38 L0 0 L4.3 0"),
        ('3', Kind.Upper, "A2.0 4.75 1.9 1.65 150 -90 A2.0 1.55 2.15 1.55 90 -150"),
        ('4', Kind.Upper, "M3.3 0 L3.3 6.4 L0 1.8 L4.5 1.8"),
        ('5', Kind.Upper, "M3.9 6.4 L0.45 6.4 L0.2 3.5 A2.05 2.0 2.15 2.0 135 -150"),
        ('6', Kind.Upper, "A2.35 3.2 2.3 3.2 62 182 L0.05 2.0 E2.2 2.0 2.15 2.0"),
        ('7', Kind.Upper, "M0 6.4 L4.3 6.4 L1.4 0"),
        ('8', Kind.Upper, "E2.2 4.85 1.8 1.55 E2.2 1.65 2.1 1.65"),
        ('9', Kind.Upper, "E2.15 4.4 2.15 2.0 M4.3 4.4 L4.3 3.4 A2.05 3.4 2.25 3.4 0 -118"),

        // Punctuation and signs
        ('.', Kind.Upper, "D0 0"),
        (',', Kind.Upper, "M0.35 0.25 L-0.25 -1.3"),
        (':', Kind.Upper, "D0 0 D0 3.6"),
        (';', Kind.Upper, "D0.35 3.6 M0.35 0.25 L-0.25 -1.3"),
        ('!', Kind.Upper, "M0 6.4 L0 2.1 D0 0"),
        ('?', Kind.Upper, "A1.95 4.55 1.95 1.85 160 -62 L1.95 2.0 D1.95 0"),
        ('\'', Kind.Upper, "M0 6.6 L0 4.8"),
        ('"', Kind.Upper, "M0 6.6 L0 4.8 M1.3 6.6 L1.3 4.8"),
        ('`', Kind.Upper, "M0 6.8 L0.9 5.8"),
        ('-', Kind.Upper, "M0 2.6 L2.4 2.6"),
        ('–', Kind.Upper, "M0 2.6 L4.0 2.6"),
        ('—', Kind.Upper, "M0 2.6 L6.0 2.6"),
        ('_', Kind.Upper, "M0 -0.9 L4.2 -0.9"),
        ('+', Kind.Upper, "M0 2.6 L3.8 2.6 M1.9 0.7 L1.9 4.5"),
        ('=', Kind.Upper, "M0 1.7 L3.8 1.7 M0 3.5 L3.8 3.5"),
        ('×', Kind.Upper, "M0 0.9 L3.0 3.9 M3.0 0.9 L0 3.9"),
        ('/', Kind.Upper, "M0 -0.6 L3.0 6.9"),
        ('\\', Kind.Upper, "M0 6.9 L3.0 -0.6"),
        ('|', Kind.Upper, "M0 -1.0 L0 7.0"),
        ('(', Kind.Upper, "A2.6 3.1 2.6 4.3 118 242"),
        (')', Kind.Upper, "A0 3.1 2.6 4.3 62 -62"),
        ('[', Kind.Upper, "M1.7 7.0 L0 7.0 L0 -0.8 L1.7 -0.8"),
        (']', Kind.Upper, "M0 7.0 L1.7 7.0 L1.7 -0.8 L0 -0.8"),
        ('<', Kind.Upper, "M3.4 5.0 L0 2.6 L3.4 0.2"),
        ('>', Kind.Upper, "M0 5.0 L3.4 2.6 L0 0.2"),
        ('%', Kind.Upper, "E1.15 5.15 1.15 1.25 E4.45 1.25 1.15 1.25 M4.7 6.4 L0.9 0"),
        ('*', Kind.Upper, "M1.5 6.6 L1.5 3.6 M0.2 5.85 L2.8 4.35 M0.2 4.35 L2.8 5.85"),
        ('#', Kind.Upper, "M1.3 0 L2.0 6.4 M3.4 0 L4.1 6.4 M0.2 2.2 L4.9 2.2 M0.4 4.2 L5.1 4.2"),
        ('°', Kind.Upper, "E1.0 5.5 1.0 1.0"),
        ('·', Kind.Upper, "D0 3.0"),
        ('&', Kind.Upper, "M4.6 0 L1.2 4.2 A2.0 5.1 1.3 1.3 215 -35 L1.0 2.9 A2.1 1.65 1.85 1.65 140 290 L4.6 3.0"),
        ('$', Kind.Upper, "A2.1 4.65 1.9 1.5 25 270 A2.1 1.75 2.1 1.5 90 -155 M2.1 7.0 L2.1 -0.6"),
        ('@', Kind.Upper, "E3.1 3.0 1.3 1.5 M4.4 4.5 L4.4 1.9 A5.25 1.9 0.85 0.9 180 330 A3.3 3.0 3.3 3.5 20 300"),
    };

    /// <summary>Letters made of a base and a mark.</summary>
    public static readonly (char Char, char Base, Mark Mark)[] Composed =
    {
        ('ç', 'c', Mark.Cedilla), ('Ç', 'C', Mark.Cedilla),
        ('ş', 's', Mark.Cedilla), ('Ş', 'S', Mark.Cedilla),
        ('ğ', 'g', Mark.Breve), ('Ğ', 'G', Mark.Breve),
        ('ö', 'o', Mark.Dots), ('Ö', 'O', Mark.Dots),
        ('ü', 'u', Mark.Dots), ('Ü', 'U', Mark.Dots),
        ('İ', 'I', Mark.Dot),
        ('â', 'a', Mark.Circumflex), ('Â', 'A', Mark.Circumflex),
        ('î', 'ı', Mark.Circumflex), ('Î', 'I', Mark.Circumflex),
        ('û', 'u', Mark.Circumflex), ('Û', 'U', Mark.Circumflex),
        ('ê', 'e', Mark.Circumflex), ('ô', 'o', Mark.Circumflex),
        ('ä', 'a', Mark.Dots), ('Ä', 'A', Mark.Dots),
        ('é', 'e', Mark.Acute), ('É', 'E', Mark.Acute),
    };

    /// <summary>
    /// Each value has a case in GameFont.AddMark, which holds the shapes; a value without one would
    /// leave the base letter unmarked and raise no error. Cedilla hangs from the letter's lowest
    /// points, while the others sit above it at fixed heights, one set for capitals and one for
    /// small letters. They do not look at what the base already has up there, which is why î is
    /// built on the dotless ı rather than on i. For É the base spans 0 to 4, so the centre is 2 and
    /// the accent runs from (1.6, 7.2) to (2.6, 8.0).
    /// </summary>
    public enum Mark { Dot, Dots, Breve, Cedilla, Circumflex, Acute }
}
