using KunaiRun.Game;

namespace KunaiRun.Content.Visuals;

/// <summary>
/// How a crumbling ledge shows what is coming: once stepped on, its cracks open with a crackle and it
/// trembles; when it gives way, dust pours from it and it slides off with a crumble.
/// </summary>
public sealed class LedgeCrumble : Behaviour
{
    public GameObject? cracks;
    public GameObject? look;
    public GameObject? dust;
    public AudioSource? crackSound;
    public AudioSource? fallSound;
    public float trembleSize = 0.025f;

    private BrokenPlatform? ledge;
    private SpriteRenderer? sprite;
    private Vector3 lookRest;
    private bool cracked, fell;

    protected override void Start()
    {
        ledge = GetComponent<BrokenPlatform>();
        sprite = look?.GetComponent<SpriteRenderer>();
        if (look is not null) lookRest = look.Transform.LocalPosition;
        cracks?.SetActive(false);
        dust?.SetActive(false);
    }

    protected override void Update()
    {
        if (ledge is null) return;
        if (ledge.Touched && !cracked)
        {
            cracked = true;
            cracks?.SetActive(true);
            SeenSound.Play(crackSound, sprite);
        }
        if (ledge.Falling && !fell)
        {
            fell = true;
            dust?.SetActive(true);
            SeenSound.Play(fallSound, sprite);
            if (look is not null) look.Transform.LocalPosition = lookRest;
        }
        if (cracked && !fell && look is not null)
        {
            // a quick uneven shiver, growing as the fall nears
            var t = Time.Elapsed;
            var shake = trembleSize * (MathF.Sin(t * 71f) + 0.5f * MathF.Sin(t * 113f));
            look.Transform.LocalPosition = lookRest + new Vector3(shake, 0.3f * shake, 0);
        }
    }
}
