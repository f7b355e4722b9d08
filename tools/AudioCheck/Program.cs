using System.Diagnostics;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Raylib.Audio;

namespace Noctaris.Tools.AudioCheck;

/// <summary>
/// Manual check of the desktop sound output, without a window: opens the sound device through the
/// engine, plays the content clips for a couple of seconds of real frames and reports what happened.
/// On a machine without a sound card it must print the one "no sound device" line, keep the clips'
/// positions advancing and exit 0. Usage: dotnet run --project tools/AudioCheck
/// </summary>
public static class Program
{
    public static int Main()
    {
        Log.SetSinks(new ConsoleLogSink());
        var world = new World();
        World.Current = world;
        var audio = world.GetOrAddSystem<AudioSystem>();
        var output = new RaylibAudioOutput();
        bool device = audio.UseOutput(output);
        Console.WriteLine($"device: {(device ? "open" : "none")}");

        new GameObject("Listener").AddComponent<AudioListener>();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        string[] names = { "Laser", "Pickup", "Explosion" };
        var clips = new List<AudioClip>();
        foreach (var name in names)
            if (Resources.Load<AudioClip>(name) is { } clip) clips.Add(clip);
        Console.WriteLine($"clips: {clips.Count} of {names.Length}");
        if (clips.Count == 0) return 1;

        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0, next = 0;
        float heard = 0f;
        while (clock.Elapsed.TotalSeconds < 2.5)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (frame % 20 == 0 && next < clips.Count * 2) source.PlayOneShot(clips[next++ % clips.Count]);
            if (frame == 10)
            {
                source.Clip = clips[0];
                source.Loop = true;
                source.Play();
            }
            world.Step(now - last);
            last = now;
            frame++;
            heard = MathF.Max(heard, source.Time);
            Thread.Sleep(16);
        }

        Console.WriteLine($"frames: {frame}, looped clip position reached {heard:0.000} s, playing: {source.IsPlaying}");
        if (device) Console.WriteLine($"underruns: {output.Underruns}, queued at the end: {output.QueuedFrames} frames");
        world.Quit();
        Console.WriteLine("closed cleanly");
        return heard > 0f ? 0 : 1;
    }
}
