using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Localization;

#pragma warning disable IDE1006 // the design's names: dialogText, dialogArrowLeft, branchChoices, init

namespace Storyhouse.Game.Story;

/// <summary>
/// A picture choice: asks <see cref="dialogText"/> in the choice bubble with one button per entry of
/// <see cref="branchChoices"/>, and continues along the out-connection of the picked entry.
/// In content: <c>{ "id": "ask", "type": "BranchChoiceNode", "dialogText": "Localization/Flow#5003",
/// "branchChoices": [ { "Icon": "Texture/Rain/umbrella" }, { "Icon": "Texture/Rain/paper" } ], "connections": ["a", "b"] }</c>.
/// </summary>
public sealed class BranchChoiceNode : Node
{
    /// <summary>The question above the choices; none shows no text.</summary>
    public LocalizatoinConfig? dialogText;

    /// <summary>The bubble's tail points left (true) or right.</summary>
    public bool dialogArrowLeft = true;

    /// <summary>One entry per out-connection.</summary>
    public List<Choice> branchChoices = [];

    /// <summary>Set once the node has been executed.</summary>
    [Storyhouse.Engine.Content.NotSerialized]
    public bool init;

    private int _run;

    public override bool RequiresActor => true;

    public override int MaxOutConnections => branchChoices.Count;

    protected override Status OnExecute()
    {
        init = true;
        var icons = new Sprite?[branchChoices.Count];
        for (var i = 0; i < icons.Length; i++)
            icons[i] = branchChoices[i]?.Icon;
        var run = ++_run;
        UIBranchChoice.CreatChoice(dialogText is null ? "" : (string)dialogText, dialogArrowLeft, icons, index => Select(run, index));
        return Status.Running;
    }

    private void Select(int run, int index)
    {
        if (run != _run || !IsCurrent)
            return;
        Status = Status.Success;
        Continue(index);
    }
}
