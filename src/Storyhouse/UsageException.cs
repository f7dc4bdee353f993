using System.Globalization;

namespace Storyhouse;

/// <summary>A command line that cannot be used: the message says which option and why.</summary>
public sealed class UsageException(string message) : Exception(message);
