namespace Avatar;

/// <summary>A list that travels through the record serializer as {"target": [...]}.</summary>
public sealed class Serialization<T>
{
    public List<T> target { get; set; } = [];

    public Serialization() { }

    public Serialization(IEnumerable<T> items) => target = [.. items];

    public List<T> ToList() => target ?? [];
}
