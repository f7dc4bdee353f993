using Storyhouse.SoundGen;

// soundgen AUDIO_DIR [--check]
var check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToArray();
if (rest.Length != 1 || rest[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Storyhouse.SoundGen AUDIO_DIR [--check]");
    Console.Error.WriteLine("  renders AUDIO_DIR/recipes/*.sfx to AUDIO_DIR/<name>.wav; --check only compares");
    return 2;
}
return SoundGenerator.Run(rest[0], check, Console.Out, Console.Error);
