/*
 * Measures the bytes allocated by pointer moves, the input step and the audio step on a populated
 * scene. Warm-up ticks run first so that one-time allocations fall outside the measured stretch.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Tests.Scene;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

/// <summary>
/// The per-tick work of the input step, the pointer's hit tests and the audio step allocates nothing once
/// running: a figure of bytes, not a timing.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class SteadyStateAllocationTests
{
    [Fact]
    public void Input_pointer_moves_and_sounding_voices_allocate_nothing_per_tick()
    {
        OnScreenJoystick stick = null!;
        AudioSource music = null!, engine = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            // Overlapping panels, each 10 px along from the last and holding a button, give the
            // hit tests a crowded canvas to search.
            for (int i = 0; i < 20; i++)
            {
                var panel = Add<UIImage>(w, canvas, "Panel" + i, UIAnchor.Center, new Vector2(i * 10, 0), new Vector2(300, 300));
                Add<UIButton>(w, panel.Object, "Button" + i, UIAnchor.Center, Vector2.Zero, new Vector2(100, 50));
            }
            stick = Add<OnScreenJoystick>(w, canvas, "Joystick", UIAnchor.BottomLeft, new Vector2(100, -100), new Vector2(360, 360));
            var clip = ClipSynth.Loop("hum", new[] { 110f }, 1f);
            music = w.CreateObject("Music").AddComponent<AudioSource>();
            engine = w.CreateObject("Engine").AddComponent<AudioSource>();
            foreach (var s in new[] { music, engine }) { s.Clip = clip; s.Loop = true; s.PlayOnSwitchOn = true; }
        });
        var input = host.Input;
        var pointer = host.Pointer;
        var audio = AudioSystem.Of(host.World);
        var centre = stick.Rect.Center;
        host.PressKey(Key.W);
        pointer.PointerDown(centre);

        void Tick(int i)
        {
            // The offset stays within 49 px across and 29 px up, well inside the 360 px joystick
            // that was pressed at its centre.
            pointer.PointerMove(centre + new Vector2(i % 50, -(i % 30)));
            ((ITickSystem)input).Tick(host.World);
            engine.Volume = 0.5f + (i % 10) * 0.05f;
            ((ITickSystem)audio).Tick(host.World);
        }

        for (int i = 0; i < 200; i++) Tick(i);
        // The counter covers this thread only, so allocations on other threads do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Tick(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: the stick must really be deflected and both voices
        // still sounding.
        Assert.True(input.JoystickAxes.Length() > 0);
        Assert.True(music.IsPlaying && engine.IsPlaying);
    }
}
