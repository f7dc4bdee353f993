using Storyhouse.Engine.Story;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Localization;

#pragma warning disable IDE1006 // the design's names: dialogText, dialogArrowLeft, overDelay

namespace Storyhouse.Game.Story;

/// <summary>
/// Says a line in the plain speech bubble and ends when the bubble calls back: <see cref="overDelay"/>
/// seconds after the last letter (the bubble then closes), or as soon as the text is complete when the
/// delay is 0 or less (the bubble stays until a <see cref="DialogHide"/>).
/// In content: <c>{ "type": "Dialog", "dialogText": "Localization/Flow#5001", "dialogArrowLeft": false, "overDelay": 1.5 }</c>.
/// </summary>
public sealed class Dialog : ActionTask
{
    public LocalizatoinConfig? dialogText;

    /// <summary>The bubble's tail points left (true) or right.</summary>
    public bool dialogArrowLeft = true;

    /// <summary>Seconds the complete line stays before the bubble closes and the task ends.</summary>
    public float overDelay = 2f;

    private int _run;

    protected override void OnExecute()
    {
        var run = ++_run;
        UIBranchChoice.ShowDialog(dialogText is null ? "" : (string)dialogText, dialogArrowLeft, overDelay, () =>
        {
            if (run == _run)
                EndAction(true);
        });
    }
}
