/*
 * HitEffect starts a coroutine that puts hitMaterial on the renderer, waits, then restores the
 * material Start read; triggered stays true until then, so further hits neither restart nor
 * lengthen the flash.
 */
using System.Collections;

namespace KunaiRun.Game;

/// <summary>Flashes a character by swapping its skinned renderer's material for a while.</summary>
public class SpriteHitEffect : Behaviour
{
    public float duration = 0.15f;
    public Material? hitMaterial;
    private Material? baseMat;
    private SkinnedMeshRenderer? meshRend;
    private bool triggered;
    private WaitForSeconds wait = null!;

    public bool Triggered => triggered;

    protected override void Start()
    {
        meshRend = GetComponent<SkinnedMeshRenderer>();
        baseMat = meshRend?.Material;
        wait = new WaitForSeconds(duration);
    }

    public void HitEffect()
    {
        if (triggered) return;
        triggered = true;
        StartCoroutine(Flash());
    }

    private IEnumerator Flash()
    {
        if (meshRend is not null && hitMaterial is not null) meshRend.Material = hitMaterial;
        // Start builds the wait once, so later changes to duration have no effect; the fallback
        // serves a flash begun before Start.
        yield return wait ??= new WaitForSeconds(duration);
        if (meshRend is not null && baseMat is not null) meshRend.Material = baseMat;
        triggered = false;
    }
}
