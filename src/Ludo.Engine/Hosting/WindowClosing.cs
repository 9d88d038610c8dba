namespace Ludo.Engine.Hosting;

/// <summary>
/// What happens when the player closes the window: a screen with something at stake (a paid match in play)
/// registers a guard that takes the close over and asks first; once it has its answer it calls <see cref="Close"/>.
/// The window host closes at once when no guard takes it.
/// </summary>
public sealed class WindowClosing
{
    private readonly List<Func<bool>> _guards = [];

    /// <summary>True once a screen decided the window closes now.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>
    /// Adds <paramref name="takesOver"/>, which returns true when it handles this close itself (asking first) and false
    /// to let the window close; disposing the handle removes it.
    /// </summary>
    public IDisposable Guard(Func<bool> takesOver)
    {
        ArgumentNullException.ThrowIfNull(takesOver);
        _guards.Add(takesOver);
        return new Removal(() => _guards.Remove(takesOver));
    }

    /// <summary>The player asked to close: true when the window may close now, false when a guard took the close over.</summary>
    public bool Requested()
    {
        foreach (Func<bool> guard in _guards.ToArray())
        {
            if (guard())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Closes the window at the end of this frame, without asking the guards again.</summary>
    public void Close() => IsClosing = true;

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
