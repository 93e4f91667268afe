/*
 * Polls the sibling RotatingGround each frame and plays the sound on a change from still to
 * rotating, if the sprite is visible.
 */
using KunaiRun.Game;

namespace KunaiRun.Content.Visuals;

/// <summary>Sounds a flipping floor's turn as each flip begins.</summary>
public sealed class FlipCue : Behaviour
{
    public AudioSource? flipSound;
    public SpriteRenderer? look;

    private RotatingGround? floor;
    private bool wasRotating;

    protected override void Start() => floor = GetComponent<RotatingGround>();

    protected override void Update()
    {
        if (floor is null) return;
        if (floor.IsRotating && !wasRotating) SeenSound.Play(flipSound, look);
        // Stored even when nothing played, so a flip already under way stays silent if it scrolls
        // into view.
        wasRotating = floor.IsRotating;
    }
}
