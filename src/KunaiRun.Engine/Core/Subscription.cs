namespace KunaiRun.Engine;

/// <summary>
/// One handler on listener lists of another object (a manager's delegate fields, or its <see cref="Listeners{THandler}"/>):
/// added to the object of the moment, and later taken off that same object, even when another has become the
/// manager meanwhile. The handler is made once, so listening again allocates no new delegate; on a
/// <see cref="Listeners{THandler}"/> joining and leaving allocate nothing at all, where a delegate field is
/// remade each time (use one for lists that listeners join and leave as their objects wake and sleep).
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

    /// <summary>The listener list on a source: a list of its own.</summary>
    public delegate Listeners<THandler> List(TSource source);

    private readonly THandler handler;
    private readonly Field[] fields;
    private readonly List[] lists;

    public Subscription(THandler handler, params Field[] fields)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (fields.Length == 0) throw new ArgumentException("A subscription needs a field to listen on.", nameof(fields));
        this.handler = handler;
        this.fields = fields;
        lists = [];
    }

    public Subscription(THandler handler, params List[] lists)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (lists.Length == 0) throw new ArgumentException("A subscription needs a list to listen on.", nameof(lists));
        this.handler = handler;
        this.lists = lists;
        fields = [];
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
        foreach (var list in lists) list(source).Add(handler);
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
        foreach (var list in lists) list(source).Remove(handler);
        Source = null;
    }
}
