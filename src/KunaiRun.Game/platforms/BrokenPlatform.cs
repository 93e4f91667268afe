using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// A brittle ledge: it holds still until the ninja first lands on it, falls <c>dropDelaySecond</c> later and
/// is gone <c>lifeTimeAfterDown</c> after that, for the rest of the level.
/// </summary>
public class BrokenPlatform : Behaviour, IDesignerDataCheck
{
    public float gravityPower = 1.5f;
    public float lifeTimeAfterDown = 3f;
    public float dropDelaySecond = 1.5f;
    private Rigidbody2D? rb;
    private WaitForSeconds delay = null!;
    [RuntimeState] public string playerTag = "Player";
    private float totalTime;
    private bool firstTouch = true;
    private bool falling;

    /// <summary>The ninja has landed on it: the fall is coming.</summary>
    public bool Touched => !firstTouch;

    /// <summary>It has given way and is falling.</summary>
    public bool Falling => falling;

    /// <summary>Seconds since the fall began.</summary>
    public float TotalTime => totalTime;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        if (rb is not null) rb.BodyType = RigidbodyType2D.Static;
        delay = new WaitForSeconds(dropDelaySecond);
        if (PlayerController.instance is { } player) playerTag = player.Tag;
    }

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        if (GetComponent<Rigidbody2D>() is null) problems.Component("needs a Rigidbody2D on its object: the ledge falls by making its body dynamic");
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag(playerTag) || !firstTouch) return;
        StartCoroutine(Drop());
        firstTouch = false;
    }

    /// <summary>The delay, the fall, and the removal.</summary>
    public IEnumerator Drop()
    {
        yield return delay;
        if (rb is not null)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
            rb.GravityScale = gravityPower;
        }
        falling = true;
        while (true)
        {
            if (totalTime >= lifeTimeAfterDown)
            {
                Destroy(GameObject);
                yield break;
            }
            totalTime += Time.DeltaTime;
            yield return null;
        }
    }
}
