namespace KunaiRun.Game;

/// <summary>
/// Sends a set of fireballs off together, waits until the slowest has arrived, pauses
/// <see cref="frequencyTime"/> seconds and sends them again. Switched on again, the set starts its cycle
/// over: every ball back in the pit and leaping at once, so a set woken as it comes into view is met in
/// the same phase in every life.
/// </summary>
public class FireBallCreator : Behaviour
{
    public float frequencyTime;
    public GameObject? endPoint;
    public GameObject? fireballs;

    private FireBall[] balls = Array.Empty<FireBall>();
    private int totalBalls;
    private int ballsAtEnd;
    private bool timerOn;
    private float timer;
    private bool started;

    public int TotalBalls => totalBalls;
    public int BallsAtEnd => ballsAtEnd;
    public bool TimerOn => timerOn;

    protected override void Start()
    {
        balls = fireballs is null ? Array.Empty<FireBall>() : fireballs.GetComponentsInChildren<FireBall>();
        totalBalls = balls.Length;
        SendPositions();
        MoveBalls();
        started = true;
    }

    protected override void OnEnable()
    {
        if (started) StartOver();
    }

    /// <summary>Every ball back at its start and the set leaping from there, as when the scene began.</summary>
    private void StartOver()
    {
        foreach (var ball in balls) ball.ReturnToStart();
        ballsAtEnd = 0;
        timerOn = false;
        timer = 0f;
        MoveBalls();
    }

    /// <summary>One ball has arrived; when all have, the pause begins.</summary>
    public void ReachTargetPoint()
    {
        ballsAtEnd++;
        if (ballsAtEnd != totalBalls) return;
        timerOn = true;
        ballsAtEnd = 0;
    }

    protected override void Update()
    {
        if (!timerOn) return;
        timer += Time.DeltaTime;
        if (timer < frequencyTime) return;
        MoveBalls();
        timer = 0f;
        timerOn = false;
    }

    public void MoveBalls()
    {
        foreach (var ball in balls) ball.Moving = true;
    }

    public void SendPositions()
    {
        if (endPoint is null) return;
        var target = endPoint.Transform.Position;
        foreach (var ball in balls) ball.TargetPos = target;
    }
}
