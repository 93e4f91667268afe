namespace KunaiRun.Content.Pieces;

/// <summary>How a run of ground ends on one side.</summary>
public enum PieceEnd
{
    /// <summary>A brink: the surface runs to the end and the face falls away below it.</summary>
    Edge,
    /// <summary>An overhang: the surface juts out over an undercut face.</summary>
    Lip,
    /// <summary>A bank: the ground falls away at 45 degrees from the end of the surface to the bottom.</summary>
    Slope,
    /// <summary>No end: the run joins the next piece flush.</summary>
    Open,
}

/// <summary>Lays out a block of ground: its surface strip, the body under it and its two ends.</summary>
public static class GroundArt
{
    /// <summary>
    /// A block from <paramref name="x0"/> to <paramref name="x1"/> walked on at <paramref name="top"/>, its body
    /// reaching down to <paramref name="bottom"/>, ending as asked on each side.
    /// </summary>
    public static void Block(PieceMesh m, PieceArt art, GroundKind kind, float x0, float x1, float top, float bottom, PieceEnd left, PieceEnd right)
    {
        var depth = top - bottom;
        if (depth <= 0 || x1 <= x0) return;
        var endL = left is PieceEnd.Edge or PieceEnd.Lip;
        var endR = right is PieceEnd.Edge or PieceEnd.Lip;
        // Narrow blocks share their width between the two ends.
        var endWidthL = endL ? MathF.Min(PieceArt.EndWidth, endR ? (x1 - x0) / 2 : x1 - x0) : 0;
        var endWidthR = endR ? MathF.Min(PieceArt.EndWidth, endL ? (x1 - x0) / 2 : x1 - x0) : 0;
        var inner0 = x0 + endWidthL;
        var inner1 = x1 - endWidthR;
        var rowsDown = (PieceArt.Cover + depth) * 100f;

        // the body below the surface strip (under the end pieces too, once they stop)
        var fill = art.Fill(kind);
        var surfaceDepth = PieceArt.SurfaceDepth(kind);
        if (depth > surfaceDepth)
        {
            var fillTop = top - surfaceDepth;
            var endBottom = MathF.Max(bottom, top - PieceArt.EndDepth);
            if (fillTop > endBottom) m.Area(fill, new Vector2(inner0, endBottom), new Vector2(inner1, fillTop), new Vector2(inner0 - x0, 0));
            if (endBottom > bottom)
            {
                var f0 = endL ? x0 + PieceArt.FaceInset : x0;
                var f1 = endR ? x1 - PieceArt.FaceInset : x1;
                m.Area(fill, new Vector2(f0, bottom), new Vector2(f1, endBottom), new Vector2(f0 - x0, fillTop - endBottom));
            }
        }

        // the banks of sloping ends: a body falling away at 45 degrees under a tilted surface strip
        var surface = art.Surface(kind);
        if (right == PieceEnd.Slope)
        {
            m.Polygon(art.Body, new Vector2(x1, top), new Vector2(x1 + depth, bottom), new Vector2(x1, bottom));
            m.Along(surface, new Vector2(x1, top), new Vector2(x1 + depth, bottom), 24, 0, 64);
        }
        if (left == PieceEnd.Slope)
        {
            m.Polygon(art.Body, new Vector2(x0, top), new Vector2(x0, bottom), new Vector2(x0 - depth, bottom));
            m.Along(surface, new Vector2(x0 - depth, bottom), new Vector2(x0, top), 24, 0, 64);
        }

        m.Row(surface, inner0, inner1, top + PieceArt.Cover, 0, rowsDown, inner0 - x0);

        if (endR)
        {
            var sprite = right == PieceEnd.Lip ? art.Lip(kind) : art.Edge(kind);
            m.Sprite(sprite, new Vector2(inner1, top + PieceArt.Cover), false, 0, rowsDown, (PieceArt.EndWidth - endWidthR) * 100f);
        }
        if (endL)
        {
            var sprite = left == PieceEnd.Lip ? art.Lip(kind) : art.Edge(kind);
            m.Sprite(sprite, new Vector2(inner0, top + PieceArt.Cover), true, 0, rowsDown, (PieceArt.EndWidth - endWidthL) * 100f);
        }
    }
}
