namespace KunaiRun.Engine;

/// <summary>
/// One handler on delegate fields of another object (a manager's listener list): added to the object of the
/// moment, and later taken off that same object, even when another has become the manager meanwhile. The
/// handler is made once, so listening again allocates no new delegate.
/// </summary>
/// <example><code>
/// language ??= new(ChangeLanguage, static panel => ref panel.LanguageEvent);
/// language.To(SettingsPanel.instance);   // on enable
/// language.Cancel();                     // on disable
/// </code></example>
public sealed class Subscription<TSource, THandler> where TSource : class where THandler : Delegate
{
    /// <summary>The listener list on a source: a delegate field, returned by reference.</summary>
    public delegate ref THandler? Field(TSource source);

    private readonly THandler handler;
    private readonly Field[] fields;

    public Subscription(THandler handler, params Field[] fields)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (fields.Length == 0) throw new ArgumentException("A subscription needs a field to listen on.", nameof(fields));
        this.handler = handler;
        this.fields = fields;
    }

    /// <summary>The object listened to; null while not listening.</summary>
    public TSource? Source { get; private set; }

    /// <summary>Listens to <paramref name="source"/> (to nothing when null), after leaving the one listened to before.</summary>
    public void To(TSource? source)
    {
        if (ReferenceEquals(source, Source)) return;
        Cancel();
        if (source is null) return;
        foreach (var field in fields)
        {
            ref var list = ref field(source);
            list = (THandler)Delegate.Combine(list, handler);
        }
        Source = source;
    }

    /// <summary>Stops listening; nothing happens when not listening.</summary>
    public void Cancel()
    {
        if (Source is not { } source) return;
        foreach (var field in fields)
        {
            ref var list = ref field(source);
            list = (THandler?)Delegate.Remove(list, handler);
        }
        Source = null;
    }
}
