namespace Brimvale.Engine.Prefs;

/// <summary>
/// An open write group of one store (see <see cref="Prefs.Group"/>); disposing it ends the group on the store that
/// began it, even if the current store was replaced meanwhile.
/// </summary>
public readonly struct WriteGroup : IDisposable
{
    readonly IPrefsStore? _store;

    internal WriteGroup(IPrefsStore store) => _store = store;

    public void Dispose() => _store?.EndGroup();
}
