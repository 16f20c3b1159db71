namespace Marrowfen;

/// <summary>The random orders the devices lay their parts out in, drawn from the task model's dice.</summary>
public static class DeviceRandom
{
    /// <summary>0 .. n−1 with each position swapped with one drawn from the whole list.</summary>
    public static int[] Shuffled(int n)
    {
        var list = Enumerable.Range(0, n).ToArray();
        for (var i = 0; i < n; i++)
        {
            var j = TaskRandom.Next(n);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>0 .. n−1 with each position i below n−1 swapped with one drawn from i .. n−1.</summary>
    public static int[] RandomNumArray(int n)
    {
        var list = Enumerable.Range(0, n).ToArray();
        for (var i = 0; i < n - 1; i++)
        {
            var j = i + TaskRandom.Next(n - i);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
