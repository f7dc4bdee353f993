namespace Storyhouse.Window.Tests;

/// <summary>Every real-window test belongs here: one window for the run, tests one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
