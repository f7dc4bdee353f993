namespace Storyhouse.Fuzz;

/// <summary>
/// A reader under test: makes damaged inputs from its seeds and runs one. <see cref="Run"/> returns
/// when the reader answered as documented (a result, or the exception it documents) and throws
/// <see cref="FuzzFailureException"/> or lets any other exception escape when it did not.
/// </summary>
internal interface IFuzzTarget
{
    string Name { get; }

    /// <summary>Share of the inputs this target gets.</summary>
    int Weight { get; }

    /// <summary>False when the corpus holds no seed for it.</summary>
    bool HasSeeds { get; }

    FuzzInput Make(Random random, int index);

    /// <summary>The seeds as they are, which must be read without a fault: a seed that is refused is a
    /// mistake in the corpus, and would leave its reader untried.</summary>
    IEnumerable<FuzzInput> Seeds();

    bool IsDocumented(Exception e);

    /// <param name="input">The damaged input.</param>
    /// <param name="workspace">A folder of the lane's own, holding a copy of the corpus, for readers that take files.</param>
    void Run(FuzzInput input, string workspace);
}
