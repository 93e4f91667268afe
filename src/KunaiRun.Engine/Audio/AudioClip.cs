namespace KunaiRun.Engine;

/// <summary>
/// Mono samples at a sample rate, under a name. A clip can be made from its samples, or from a recipe that
/// makes them when they are first read (once, on whichever thread reads first), so a scene that names a long
/// piece of music loads without waiting for it.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]>? recipe;
    private float[]? samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        this.samples = samples;
    }

    /// <summary>A clip whose samples the recipe makes on their first read.</summary>
    public AudioClip(string name, Func<float[]> makeSamples, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(makeSamples);
        recipe = new Lazy<float[]>(makeSamples, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private AudioClip(string name, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate.");
        Name = name;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples; a clip made from a recipe makes them now if no thread has yet.</summary>
    public float[] Samples => samples ??= recipe!.Value;

    public int SampleRate { get; }

    /// <summary>Whether the samples exist, so reading them costs nothing.</summary>
    public bool IsMade => samples is not null || recipe!.IsValueCreated;

    /// <summary>
    /// Whether making the samples in the background failed: the next read of <see cref="Samples"/> throws the
    /// recipe's exception on the reader's thread.
    /// </summary>
    public bool Failed => Volatile.Read(ref failed);

    /// <summary>Starts making the samples on a worker thread, unless they are made or being made.</summary>
    public void MakeInBackground()
    {
        if (IsMade || Interlocked.Exchange(ref backgroundStarted, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(static clip =>
        {
            try
            {
                _ = clip.Samples;
            }
#pragma warning disable CA1031 // the exception is kept by the recipe and thrown again to the game thread's read
            catch (Exception)
#pragma warning restore CA1031
            {
                Volatile.Write(ref clip.failed, true);
            }
        }, this, preferLocal: false);
    }

    private int backgroundStarted;
    private bool failed;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Whatever the audio backend keeps for this clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
