/*
 * Checks the command line, passes the one audio folder to SoundGenerator and returns its result as
 * the exit code, with 2 also meaning wrong usage.
 */
using Storyhouse.SoundGen;

// soundgen AUDIO_DIR [--check] [--levels]
var check = args.Contains("--check");
var levels = args.Contains("--levels");
var rest = args.Where(a => a is not "--check" and not "--levels").ToArray();
// A leftover argument starting with a dash is an unknown option, not a folder.
if (rest.Length != 1 || rest[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Storyhouse.SoundGen AUDIO_DIR [--check] [--levels]");
    Console.Error.WriteLine("  renders AUDIO_DIR/recipes/*.sfx to AUDIO_DIR/<name>.wav; --check only compares;");
    Console.Error.WriteLine("  --levels then lists every clip's length, peak and weighted loudness");
    return 2;
}
var code = SoundGenerator.Run(rest[0], check, Console.Out, Console.Error);
if (levels && code != 2)
    SoundGenerator.PrintLevels(rest[0], Console.Out);
return code;
