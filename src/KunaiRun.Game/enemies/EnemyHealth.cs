namespace KunaiRun.Game;

/// <summary>An enemy's hit points: shuriken hits take them away; the last one kills.</summary>
public class EnemyHealth : Behaviour
{
    private Enemies? enemy;
    private EnemiesSound? esound;
    public int health = 100;
    public SpriteHitEffect? spriteHit;
    private int baseHealth;

    public int Health => health;

    protected override void Start()
    {
        esound = GetComponent<EnemiesSound>();
        enemy = GetComponent<Enemies>();
        baseHealth = health;
    }

    /// <summary>A hit on a dead enemy (one more contact in the step it died) changes nothing.</summary>
    public void GetDamage(int damage)
    {
        if (enemy is { Die: true }) return;
        health -= damage;
        if (health <= 0)
        {
            enemy?.EnemyDie();
            return;
        }
        esound?.EnemyHitSound();
        spriteHit?.HitEffect();
    }

    public void ResetHealth() => health = baseHealth;
}
