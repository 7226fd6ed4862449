/*
 * Renders the game's sound offline, writes it to WAV files in one folder and prints level and cost
 * figures. Single clips come first, then short set-ups that each build and dispose their own
 * LevelMix, and last the minute-long mixes and the stereo scenes. Where only part of a recording
 * matters, the position is noted beforehand and the buffers are sliced from there.
 */
using Kerbside.Content.Sounds;
using Kerbside.Content.Tests.Sound;
using Kerbside.Platform.Audio;

// Writes every clip of the sound bank, a minute of level 1 and of the rain and convoy levels, mixed as the game
// plays them, and the stereo scenes the mix is measured by to WAV files for a person to listen to, and prints the
// figures of each.
var dir = args.Length > 0 ? args[0] : "sound-out";
Directory.CreateDirectory(dir);

// Pads to seven characters with one decimal, so the columns line up.
static string Db(double level) => $"{AudioMeter.Db(level),7:0.0}";

Console.WriteLine($"{"clip",-14} {"length s",8} {"peak dB",8} {"rms dB",8} {"dc",8}");
foreach (var clip in SoundBank.All)
{
    var s = clip.ToFloats();
    WavFile.Write(Path.Combine(dir, clip.Name + ".wav"), s, clip.SampleRate);
    Console.WriteLine($"{clip.Name,-14} {clip.Length,8:0.00} {Db(AudioMeter.Peak(s)),8} {Db(AudioMeter.Rms(s)),8} {AudioMeter.Mean(s),8:0.0000}");
}

// Plays one minute with the same volume for music and effects, then writes the stereo mix and each
// bus on its own. The gap search skips the first SampleRate samples, one second, so the music's
// start is not taken for a gap.
void Mix(string name, float volumes, float? master)
{
    using var mix = new LevelMix(0, volumes, volumes, master);
    mix.PlayAMinute();
    var a = mix.Audio;
    WavFile.Write(Path.Combine(dir, name + ".wav"), a.Stereo, a.SampleRate, channels: 2);
    WavFile.Write(Path.Combine(dir, name + "-music.wav"), a.MusicBus, a.SampleRate);
    WavFile.Write(Path.Combine(dir, name + "-effects.wav"), a.EffectsBus, a.SampleRate);
    Console.WriteLine($"{name}: {a.Mix.Length / (double)a.SampleRate:0.0} s, peak {Db(AudioMeter.Peak(a.Mix))} dBFS, rms {Db(AudioMeter.Rms(a.Mix))}, " +
        $"music rms {Db(AudioMeter.Rms(a.MusicBus))}, effects rms {Db(AudioMeter.Rms(a.EffectsBus))}, " +
        $"over full scale {AudioMeter.OverFullScale(a.Mix)}, longest music gap after the first second {AudioMeter.LongestGap(a.MusicBus[a.SampleRate..], a.SampleRate) * 1000:0.0} ms, largest engine pitch step {mix.LargestPitchStep():0.00} semitones");
}

using (var all = new LevelMix(0, 1, 1, 1))
{
    all.PlayEverySource();
    // What was recorded before this point is left out of the file and the peaks.
    var from = all.Audio.Position;
    all.Run(2);
    var a = all.Audio;
    // Adds the two buses sample by sample to get the level before the limiter, which a.Mix no
    // longer shows.
    var sum = new float[a.Mix.Length - from];
    for (var i = 0; i < sum.Length; i++) sum[i] = a.MusicBus[from + i] + a.EffectsBus[from + i];
    // Stereo samples are interleaved, so position 44,100 in the mix is index 88,200 here.
    WavFile.Write(Path.Combine(dir, "every-source.wav"), a.Stereo[(2 * from)..], a.SampleRate, channels: 2);
    Console.WriteLine($"every source, every slider at 1: peak {Db(AudioMeter.Peak(a.Mix[from..]))} dBFS (before the limiter {Db(AudioMeter.Peak(sum))})");

    // What the sound thread costs: the same sources mixed for a minute in the blocks a device asks for.
    var sources = all.Host.Engine.Audio.Sources;
    var mixer = new SoftwareMixer();
    mixer.Update(sources, []);
    // 441 frames of two channels. At 44,100 Hz that is 10 ms a block and 6000 blocks for the
    // minute, with the sources updated every sixth block, or 60 ms.
    var block = new float[2 * 441];
    var watch = System.Diagnostics.Stopwatch.StartNew();
    for (var i = 0; i < 60 * mixer.SampleRate / 441; i++)
    {
        if (i % 6 == 0) mixer.Update(sources, []);
        mixer.Render(block);
    }
    // Sixty seconds of sound were mixed, so 600 ms of work prints as 10 ms per second and 100x.
    Console.WriteLine($"mixing {sources.Count(s => s.IsPlaying)} playing sources: {watch.Elapsed.TotalMilliseconds / 60:0.00} ms per second of sound ({60 / watch.Elapsed.TotalSeconds:0}x real time)");
}

using (var level = new LevelMix())
{
    foreach (var (pitched, gliding, what) in new[] { (false, false, "at their own pitch"), (true, false, "each off its pitch (resampled)"), (true, true, "each off its pitch and gliding") })
    {
        // Measure adds its own voices to this host and destroys them afterwards, so one level
        // serves all three cases.
        var (median, p99) = Kerbside.Bench.Sound.FrameCost.Measure(level.Host, pitched, gliding);
        Console.WriteLine($"mixer frame cost, {Kerbside.Bench.Sound.FrameCost.Voices} voices {what}: median {median:0.000} ms, p99 {p99:0.000} ms a 60 Hz frame");
    }
}

foreach (var volume in new[] { 0.5f, 1f })
{
    using var start = new LevelMix(0, volume, volume, 1);
    // If the objective panel does not appear in time, the loop ends and the remaining sections
    // still run.
    if (!start.Host.RunUntil(() => start.Game.ObjectivePanel.ActiveInHierarchy, 20 * LevelMix.Fps)) break;
    start.Host.Press("GotitButton");
    start.Host.Step();
    // Noted after the briefing is confirmed and just before the engine button, so the peaks cover
    // the start alone.
    var from = start.Audio.Position;
    start.Host.Press("StartEngineBtn");
    start.Run(1.5);
    var a = start.Audio;
    Console.WriteLine($"engine start, sliders at {volume}: peak {Db(AudioMeter.Peak(a.Mix[from..]))} dBFS, effects peak {Db(AudioMeter.Peak(a.EffectsBus[from..]))}, music rms {Db(AudioMeter.Rms(a.MusicBus[from..]))}");
}

using (var idle = new LevelMix())
{
    idle.StartDriving();
    idle.Run(2);
    // The first two seconds of driving are left out; the figures cover two seconds of idling and
    // four with the gas held.
    var from = idle.Audio.Position;
    idle.Run(2);
    idle.Gas(true);
    idle.Run(4);
    var a = idle.Audio;
    Console.WriteLine($"default volumes, idling then pulling away: engine rms {Db(AudioMeter.Rms(a.EffectsBus[from..]))} dBFS, music rms {Db(AudioMeter.Rms(a.MusicBus[from..]))} dBFS");
}

// A null master leaves that choice to LevelMix, while the second mix sets everything to 1.
Mix("level1-mix", 0.5f, null);
Mix("level1-mix-full", 1f, 1f);
Kerbside.Bench.Sound.Scenes.WriteAll(dir);
Console.WriteLine($"written to {Path.GetFullPath(dir)}");
