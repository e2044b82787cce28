/*
 * Steps a Runtime and an AudioPlayer together, one Frame followed by one Update, and checks what
 * the sources look like afterwards. The first test holds on machines with or without a sound
 * device, and the second returns early when the player reports a device. Together they pin down
 * that game code sees the same source behaviour when nothing is audible.
 */
using Desktop.Audio;
using Engine;
using Engine.Audio;

namespace Desktop.Tests;

public sealed class AudioPlayerTests
{
    /// <summary>Runs with or without a sound card: without one the player says so once and every call is a no-op.</summary>
    [Fact]
    public void Playback_survives_a_missing_device_and_says_so_once()
    {
        using var rt = new Runtime();
        var o = rt.Scene.CreateObject("car");
        var hum = o.AddComponent<AudioSource>();
        hum.Clip = Synth.EngineHum("hum");
        hum.Loop = true;
        hum.PlayOnAwake = true;
        var shot = o.AddComponent<AudioSource>();
        rt.Audio.Listener = rt.Scene.CreateObject("ears").Transform;
        using (var player = new AudioPlayer(rt.Log))
        {
            for (int i = 0; i < 10; i++)
            {
                shot.PlayOneShot(Synth.Impact("hit"), 0.5f);
                // Pitch climbs from 0.5 to 2.3 over the ten frames while a new one-shot is queued
                // in each.
                hum.Pitch = 0.5f + i * 0.2f;
                rt.Frame(1f / 60f);
                player.Update(rt);
            }
            // Swaps a clip with no samples into a looping source, so the player meets zero length
            // in mid-play.
            hum.Clip = new AudioClip("empty", []);
            rt.Frame(1f / 60f);
            player.Update(rt);
            if (!player.Ready)
            {
                int said = 0;
                for (int i = 0; i < rt.Log.Count; i++)
                    said += rt.Log[i].Message.Contains("running silent") ? 1 : 0;
                Assert.Equal(1, said);
            }
        }
        // One-shots must be drained even without a device, or they would pile up on the source.
        Assert.Empty(shot.PendingOneShots);
    }

    [Fact]
    public void Without_a_device_a_played_clip_still_ends_after_its_length()
    {
        using var rt = new Runtime();
        var source = rt.Scene.CreateObject("horn").AddComponent<AudioSource>();
        source.Clip = Synth.Horn("horn", 0.3f);
        using var player = new AudioPlayer(rt.Log);
        if (player.Ready)
            return; // a real device paces this itself; the silent path is what is checked here
        source.Play();
        // Ten frames are about 0.17 s of the 0.3 s clip, so it still plays; twenty more reach 0.5
        // s, past its end.
        for (int i = 0; i < 10; i++)
        {
            rt.Frame(1f / 60f);
            player.Update(rt);
        }
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 20; i++)
        {
            rt.Frame(1f / 60f);
            player.Update(rt);
        }
        Assert.False(source.IsPlaying);
    }
}
