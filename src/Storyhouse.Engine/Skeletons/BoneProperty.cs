namespace Storyhouse.Engine.Skeletons;

/// <summary>The parts of a bone's local pose that timelines animate.</summary>
internal enum BoneProperty
{
    /// <summary>Degrees added to the setup rotation.</summary>
    Rotate,

    /// <summary>An offset added to the setup position.</summary>
    Translate,

    /// <summary>Factors multiplying the setup scale.</summary>
    Scale,

    /// <summary>Degrees added to the setup shear.</summary>
    Shear,
}
