namespace KunaiRun.Engine;

/// <summary>The time the physics took over many steps: the whole of each step (contacts delivered included) and the solver's own part.</summary>
internal sealed class PhysicsStepClock
{
    public int Steps { get; set; }
    public long StepTicks { get; set; }
    public long SolverTicks { get; set; }
}
