using System.Collections;

/// <summary>
/// One account-service request: (field name, text value) pairs in the order they were added. The first own
/// field of every request is "TAG".
/// </summary>
public sealed class AccountForm : IReadOnlyList<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public AccountForm() { }

    /// <summary>A request tagged <paramref name="tag"/>.</summary>
    public AccountForm(string tag) => Add("TAG", tag);

    public AccountForm Add(string name, string value)
    {
        _fields.Add(new(name, value));
        return this;
    }

    public int Count => _fields.Count;
    public KeyValuePair<string, string> this[int index] => _fields[index];

    /// <summary>The value of the first field with this name, or null.</summary>
    public string? Get(string name)
    {
        foreach (var f in _fields)
            if (f.Key == name) return f.Value;
        return null;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
