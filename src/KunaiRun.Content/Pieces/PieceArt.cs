using KunaiRun.Content.Art;

namespace KunaiRun.Content.Pieces;

/// <summary>The painted parts of the pieces in one theme, and the measures the layout relies on.</summary>
public sealed class PieceArt
{
    /// <summary>How far the grass (or snow) of a ground strip stands above its walking surface.</summary>
    public const float Cover = GroundPainter.Surface / ArtLibrary.PixelsPerUnit;
    /// <summary>Width of the end pieces (edges, lips, ledge ends).</summary>
    public const float EndWidth = PiecePainter.EndWidth / ArtLibrary.PixelsPerUnit;
    /// <summary>How far inside its outer side an end piece's face stands at its bottom, where the body below carries on.</summary>
    public const float FaceInset = 0.08f;
    /// <summary>How far below the walking surface the end pieces reach.</summary>
    public const float EndDepth = (256 - GroundPainter.Surface) / ArtLibrary.PixelsPerUnit;
    /// <summary>The fixed thickness of a ledge.</summary>
    public const float LedgeThickness = 0.5f;
    /// <summary>Pixels of a trim that are solid before what hangs from it.</summary>
    public const float TrimSolid = 14f;

    private readonly string t;

    public PieceArt(CourseTheme theme)
    {
        Theme = theme;
        t = LevelTheme.ArtName(theme);
        Body = theme == CourseTheme.FrozenTemple ? GroundPainter.Temple.Body : GroundPainter.Bamboo.Body;
    }

    public CourseTheme Theme { get; }

    /// <summary>The near-black of the ground bodies, for flat parts.</summary>
    public Color Body { get; }

    /// <summary>The strip along the top of a run: grass over earth, a plank deck, or cut stone.</summary>
    public Sprite Surface(GroundKind kind) => Get($"ground_{t}_{kind switch { GroundKind.Planks => 2, GroundKind.Stone => 3, _ => 1 }}");

    /// <summary>How far below the walking surface the surface strip reaches before the body takes over.</summary>
    public static float SurfaceDepth(GroundKind kind) => kind == GroundKind.Planks ? 0.72f : EndDepth;

    /// <summary>What fills a run below its surface strip: earth, stone courses, or the posts under a walkway.</summary>
    public Sprite Fill(GroundKind kind) => kind switch
    {
        GroundKind.Stone => Get($"fill_{t}_stone"),
        GroundKind.Planks => Get($"fill_{t}_planks"),
        _ => Get($"ground_{t}_fill"),
    };

    public Sprite Edge(GroundKind kind) => Get($"edge_{t}_{Name(kind)}");
    public Sprite Lip(GroundKind kind) => Get($"lip_{t}_{Name(kind)}");
    public Sprite LedgeEnd(GroundKind kind) => Get($"ledge_{t}_{Name(kind)}");
    public Sprite Trim(GroundKind kind) => Get($"trim_{t}_{Name(kind)}");
    public Sprite Palisade => Get($"palisade_{t}");
    public Sprite PalisadeCap => Get($"palisade_{t}_cap");
    public Sprite Beam => Get($"beam_{t}");
    public Sprite Hanger => Get($"hanger_{t}");
    public Sprite PitShade => Get($"pit_shade_{t}");

    public static string Name(GroundKind kind) => kind switch
    {
        GroundKind.Stone => "stone",
        GroundKind.Planks => "planks",
        _ => "earth",
    };

    private static Sprite Get(string name) => EngineRuntime.Current.Assets.Require<Sprite>(name);
}
