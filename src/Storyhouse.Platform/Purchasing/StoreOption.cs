namespace Storyhouse.Platform.Purchasing;

/// <summary>The command line's purchase store choice: "--store normal|fail|slow".</summary>
public static class StoreOption
{
    public const string Name = "--store";

    /// <summary>Reads the option's value; throws an <see cref="ArgumentException"/> naming the problem.</summary>
    public static StoreMode Parse(string value, int position = 0)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case "normal":
                return StoreMode.Normal;
            case "fail":
                return StoreMode.Fail;
            case "slow":
                return StoreMode.Slow;
        }
        var place = position > 0 ? $"{Name} (argument {position})" : Name;
        throw new ArgumentException($"{place}: '{value}' is not a store mode; use normal, fail or slow");
    }
}
