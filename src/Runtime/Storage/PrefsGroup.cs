namespace Wildpath.Runtime.Storage;

/// <summary>
/// Keys written together by <see cref="PrefsStore.WriteTogether"/>: they are saved as one, all or
/// nothing, and reads see all of them once the group is written. Valid only inside that call.
/// </summary>
public sealed class PrefsGroup
{
    private readonly List<PrefChange> _changes = new();
    private bool _closed;

    internal PrefsGroup()
    {
    }

    internal IReadOnlyList<PrefChange> Changes => _changes;

    public void SetInt(string key, int value) => Add(key, PrefValue.OfInt(value));

    public void SetFloat(string key, float value) => Add(key, PrefValue.OfFloat(value));

    public void SetString(string key, string value) => Add(key, PrefValue.OfText(value ?? ""));

    public void DeleteKey(string key) => Add(key, null);

    internal void Close() => _closed = true;

    private void Add(string key, PrefValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_closed)
        {
            throw new InvalidOperationException("A group of saved keys can only be written inside its WriteTogether call.");
        }
        _changes.Add(new PrefChange(key, value));
    }
}

/// <summary>One key's new value; a null value deletes the key.</summary>
internal readonly record struct PrefChange(string Key, PrefValue? Value);
