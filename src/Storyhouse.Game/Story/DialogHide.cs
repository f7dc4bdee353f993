using Storyhouse.Engine.Story;
using Storyhouse.Game.Flow;

namespace Storyhouse.Game.Story;

/// <summary>Hides the plain speech bubble. In content: <c>{ "type": "DialogHide" }</c>.</summary>
public sealed class DialogHide : ActionTask
{
    protected override void OnExecute()
    {
        UIBranchChoice.HideDialog();
        EndAction(true);
    }
}
