/*
 * GetHit is the only way damage arrives, and each call spends one hitLife. While lives remain,
 * hitcount picks the next picture; at zero the whole object is destroyed.
 */
namespace KunaiRun.Game;

/// <summary>A brittle platform: shows more damage after each shuriken hit and is destroyed by the last.</summary>
public class BreakablePlatform : Behaviour, IDesignerDataCheck
{
    private SpriteRenderer? m_renderer;
    public int hitLife = 1;
    public Sprite[] brokenSprites = Array.Empty<Sprite>();
    private int hitcount;

    protected override void Start() => m_renderer = GetComponent<SpriteRenderer>();

    public void GetHit()
    {
        hitLife--;
        if (hitLife <= 0)
        {
            Destroy(GameObject);
        }
        else if (m_renderer is not null && hitcount < brokenSprites.Length)
        {
            // With hitLife 3, hit 1 shows sprite 0, hit 2 shows sprite 1 and hit 3 destroys. Once
            // the sprites run out, the last look stays.
            m_renderer.Sprite = brokenSprites[hitcount];
        }
        hitcount++;
    }

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        // Uses hitLife as designed, so it must run before any hit lowers it.
        var needed = hitLife - 1;
        if (brokenSprites.Length < needed)
            problems.Field(nameof(brokenSprites), $"holds {brokenSprites.Length} sprite(s); hitLife {hitLife} needs {needed}, one for each hit before the last");
        for (var i = 0; i < Math.Min(needed, brokenSprites.Length); i++)
            if (brokenSprites[i] is null) problems.Field(nameof(brokenSprites), $"[{i}] is empty; the look after hit {i + 1} must be a sprite");
    }
}
