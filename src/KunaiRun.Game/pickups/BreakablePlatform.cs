namespace KunaiRun.Game;

/// <summary>A brittle platform: shows more damage after each shuriken hit and is destroyed by the last.</summary>
public class BreakablePlatform : Behaviour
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
            m_renderer.Sprite = brokenSprites[hitcount];
        }
        hitcount++;
    }
}
