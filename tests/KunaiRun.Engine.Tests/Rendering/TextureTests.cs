namespace KunaiRun.Engine.Tests.Rendering;

/// <summary>A texture painted on first use: painted once, when its pixels are first asked for, by any thread.</summary>
public sealed class TextureTests
{
    [Fact]
    public void ATexturePaintedOnFirstUseIsPaintedOnceWhenItsPixelsAreFirstAskedFor()
    {
        const int Askers = 8;
        var paints = 0;
        var asking = 0;
        var texture = new Texture2D("dot", 3, 2, pixels =>
        {
            Interlocked.Increment(ref paints);
            // Paint only once every asker has arrived, so they all ask while it paints (bounded, never hangs).
            SpinWait.SpinUntil(() => Volatile.Read(ref asking) == Askers, TimeSpan.FromSeconds(10));
            pixels[3] = 200;
        });
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.False(texture.IsPainted);
        Assert.Equal(0, paints);

        var seen = new byte[Askers][];
        var threads = Enumerable.Range(0, Askers).Select(i => new Thread(() =>
        {
            Interlocked.Increment(ref asking);
            seen[i] = texture.Pixels;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(1, paints);
        Assert.True(texture.IsPainted);
        Assert.All(seen, p => Assert.Same(seen[0], p));
        Assert.Equal(3 * 2 * 4, seen[0].Length);
        Assert.Equal(200 / 255f, texture.GetPixel(0, 0).A, 3);
    }

    [Fact]
    public void APainterThatFailsFailsEachAskAndLeavesNoHalfPaintedPixels()
    {
        var texture = new Texture2D("broken", 2, 2, _ => throw new InvalidOperationException("the brush broke"));
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.False(texture.IsPainted);
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
    }
}
