/*
 * Wraps an existing map so that holders can read it but not change it through this object. Reads
 * are forwarded to the wrapped map at the time of the call, so later changes made by its owner
 * show here at once. The writing members throw NotSupportedException.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Marrowfen;

#pragma warning disable CS8981 // the view keeps the lower-case name its users know it by

/// <summary>A read-only view over a map it neither owns nor copies.</summary>
public sealed class dictionary<TKey, TValue>(IDictionary<TKey, TValue> dictionary)
    : IDictionary<TKey, TValue>
{
    private const string ReadOnlyMessage = "This dictionary is read-only";
    private readonly IDictionary<TKey, TValue> _dictionary = dictionary;

    public TValue this[TKey key]
    {
        // A missing key behaves as the wrapped map decides.
        get => _dictionary[key];
        set => throw new NotSupportedException(ReadOnlyMessage);
    }

    /// <summary>
    /// Keys and Values are the wrapped map's own collections, passed on without a read-only
    /// wrapper.
    /// </summary>
    public ICollection<TKey> Keys => _dictionary.Keys;
    public ICollection<TValue> Values => _dictionary.Values;
    public int Count => _dictionary.Count;
    /// <summary>
    /// True even when the wrapped map can be written, since it describes this view.
    /// </summary>
    public bool IsReadOnly => true;

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) =>
        _dictionary.TryGetValue(key, out value);

    public bool Contains(KeyValuePair<TKey, TValue> item) => _dictionary.Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        _dictionary.CopyTo(array, arrayIndex);

    /// <summary>
    /// This is the wrapped map's own enumerator, so its rules on changes during a loop apply.
    /// </summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(TKey key, TValue value) => throw new NotSupportedException(ReadOnlyMessage);

    public bool Remove(TKey key) => throw new NotSupportedException(ReadOnlyMessage);

    public void Add(KeyValuePair<TKey, TValue> item) =>
        throw new NotSupportedException(ReadOnlyMessage);

    public bool Remove(KeyValuePair<TKey, TValue> item) =>
        throw new NotSupportedException(ReadOnlyMessage);

    public void Clear() => throw new NotSupportedException(ReadOnlyMessage);
}
