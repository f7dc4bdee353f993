/*
 * Selects how ScriptPlayer plays a step and which ScriptStep fields it reads.
 */
namespace Storyhouse.Testing;

internal enum ScriptStepKind
{
    Act,
    WaitUntil,
    Wait,
    Tap,
    Hold,
    Drag,
    Stroke,
    SkipUnless,
}
