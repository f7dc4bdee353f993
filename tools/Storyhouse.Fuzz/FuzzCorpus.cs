namespace Storyhouse.Fuzz;

/// <summary>The seed folders of a checkout: the content folder and the engine tests' fixtures that hold no test types.</summary>
public static class FuzzCorpus
{
    public static List<string> Folders(string checkout) =>
    [
        Path.Combine(checkout, "content"),
        Path.Combine(checkout, "tests", "Storyhouse.Engine.Tests", "Audio", "Fixtures"),
        Path.Combine(checkout, "tests", "Storyhouse.Engine.Tests", "Rendering", "Fixtures"),
        Path.Combine(checkout, "tests", "Storyhouse.Window.Tests", "Fixtures"),
    ];
}
