/*
 * Checks the small scene behaviours one by one: a looping mover, a scrolling image, a toggle
 * button, a colour animation, particle spawning with its event relay, and a sign that turns to the
 * camera. Each test builds its objects inside a construct scope, sets their fields before the
 * scope closes, then runs frames and reads the result. A frame is a sixtieth of a second, so frame
 * counts stand for times: 15 are a quarter second.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Timing;
using CubeTug.Engine.UI;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Tests.Presentation;

public sealed class SmallBehaviourTests : IDisposable
{
    readonly GameHost m_host;

    public SmallBehaviourTests()
    {
        World.Reset();
        m_host = new GameHost(new HeadlessPlatform());
    }

    public void Dispose()
    {
        m_host.Shutdown();
        // The time scale is static and one test sets it to 0; left there, game time would stand
        // still in the tests that follow.
        Time.timeScale = 1f;
    }

    void Frames(int n) { for (int i = 0; i < n; i++) m_host.RunFrame(); }

    /// <summary>
    /// Builds a mover that takes its target from x = 0 to x = 10 in 0.5 s, which is 30 frames, so x
    /// is 5 after 15 frames of movement. The delay is the wait at the start of each pass. Returning
    /// leaves the scope, so the caller gets a finished object.
    /// </summary>
    AutoMoveObject Mover(float delay)
    {
        using (World.Current.Construct())
        {
            var holder = new GameObject("Holder");
            var target = new GameObject("Target", holder.transform);
            var move = holder.AddComponent<AutoMoveObject>();
            move.m_target = target.transform;
            move.m_localPoses = new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f) };
            move.m_duration = 0.5f;
            move.m_delay = delay;
            return move;
        }
    }

    [Fact]
    public void Without_a_delay_the_object_snaps_back_to_the_start_every_pass()
    {
        var move = Mover(0f);
        var t = move.m_target!;
        Frames(15);   // a quarter second: half way
        Assert.Equal(5f, t.localPosition.X, 1);
        Frames(15);   // the pass ends and the next one starts from the start
        // At an even pace one frame moves the target 10 / 30 = 0.33, so the range accepts a new
        // pass that is at its start or one frame in.
        Assert.InRange(t.localPosition.X, 0f, 0.5f);
        Frames(15);
        Assert.Equal(5f, t.localPosition.X, 1);
    }

    [Fact]
    public void With_a_delay_each_pass_waits_at_the_start_and_disabling_pauses_then_enabling_restarts()
    {
        var move = Mover(0.5f);
        var t = move.m_target!;
        // These 30 frames are the 0.5 s wait, during which the target stays at 0; the next 15 are
        // half of the movement.
        Frames(30);
        Assert.Equal(0f, t.localPosition.X, 2);
        Frames(15);
        Assert.Equal(5f, t.localPosition.X, 1);

        // Disabled in the middle of a pass: the target must stay at 5 for the 30 frames that
        // follow, neither finishing the pass nor going back.
        move.enabled = false;
        Frames(30);
        Assert.Equal(5f, t.localPosition.X, 1);

        move.enabled = true;
        // Enabling puts the target at the start at once, before any frame. The whole wait then
        // begins again, so 5 is reached after 30 + 15 = 45 frames.
        Assert.Equal(0f, t.localPosition.X);
        Frames(45);
        Assert.Equal(5f, t.localPosition.X, 1);
    }

    [Fact]
    public void The_scrolling_image_follows_real_time_also_while_the_game_is_paused()
    {
        RawImage img;
        using (World.Current.Construct())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            img = new GameObject("Img", canvas.transform).AddComponent<RawImage>();
            img.uvRect = new Rect(0f, 0f, 3f, 0.5f);
            var scroll = canvas.AddComponent<RawImgScroll>();
            scroll._img = img;
            scroll.scroolSpeedY = 1f;
        }
        // With the scale at 0 game time stands still, so any movement of the image has to come
        // from real time.
        Time.timeScale = 0f;
        Frames(60);
        float t = Time.realtimeSinceStartup;
        Assert.True(t > 0.9f);
        // Only the vertical speed was set, so the 2 per second across is the component's own
        // default. The offset is not wrapped into 0 to 1: after about a second x is near 2.
        Assert.Equal(2f * t, img.uvRect.x, 4);
        Assert.Equal(t, img.uvRect.y, 4);
        // Scrolling changes the position of the rectangle alone; its size, and with it the tiling
        // set above, is kept.
        Assert.Equal(3f, img.uvRect.width);
        Assert.Equal(0.5f, img.uvRect.height);
    }

    [Fact]
    public void The_first_press_of_the_toggle_shows_the_object_and_the_second_hides_it()
    {
        ButtonControl button;
        GameObject panel;
        HideUI toggle;
        using (World.Current.Construct())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            button = new GameObject("Button", canvas.transform).AddComponent<ButtonControl>();
            panel = new GameObject("Panel", canvas.transform);
            toggle = canvas.AddComponent<HideUI>();
            toggle.m_button = button;
            toggle.m_ui = panel;
        }
        Frames(1);
        Assert.True(panel.activeSelf);
        button.OnPointerClick(new PointerEventData());
        // The flag is true while the panel is shown. The panel was active from the start, so the
        // first click changes the flag but nothing visible, and it takes the second click to hide
        // the panel.
        Assert.True(toggle.m_isHidden);
        Assert.True(panel.activeSelf);
        button.OnPointerClick(new PointerEventData());
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void The_colour_follows_the_curve_of_game_time_and_stays_within_its_two_ends()
    {
        Image img;
        using (World.Current.Construct())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            img = new GameObject("Img", canvas.transform).AddComponent<Image>();
            var anim = canvas.AddComponent<AutoAnimateColor>();
            anim.img = img;
            anim.colors = new[] { new Color(0f, 0f, 0f, 1f), new Color(1f, 1f, 1f, 1f) };
            // a line from −1 to 2 over a second: clamped at both ends
            anim.curve = new AnimationCurve(new Keyframe(0f, -1f, 3f, 3f), new Keyframe(1f, 2f, 3f, 3f));
            anim.speed = 2f;
        }
        Frames(3);
        // Speed 2 reads the curve at twice the game time. Three frames are 0.05 s, so the curve is
        // read at 0.1, where −1 + 3 × 0.1 = −0.7 is clamped to 0.
        Assert.Equal(0f, img.color.r);
        Frames(12);   // game time 0.25 s: curve at 0.5 → 0.5
        // The expected value is worked out from the actual game time, so a small drift in the
        // summed frame times does not matter.
        Assert.Equal(Mathf.Clamp01(-1f + 3f * Time.time * 2f), img.color.r, 3);
        Frames(30);
        // After 45 frames the curve is read at 1.5, beyond its last key; it holds its end value of
        // 2 there, which is clamped to 1.
        Assert.Equal(1f, img.color.r);
    }

    [Fact]
    public void Particles_spawn_at_the_point_without_a_parent_and_a_bad_index_spawns_nothing()
    {
        SpawnParticlesAnimationTrigger spawner;
        AnimationEvent relay;
        Transform point;
        int fired = 0;
        using (World.Current.Construct())
        {
            var root = new GameObject("Root");
            point = new GameObject("Point", root.transform).transform;
            point.position = new Vector3(1f, 2f, 3f);
            spawner = root.AddComponent<SpawnParticlesAnimationTrigger>();
            spawner.m_particles = new[] { new SpawnParticlesAnimationTrigger.ParticleSystemInfo { particlesTemplate = PresentationSetup.Sparkles(), positionTransform = point } };
            relay = root.AddComponent<AnimationEvent>();
            relay.SceneEvents = new Action?[] { () => fired++, null };
        }
        var copy = spawner.PlayParticles(0);
        Assert.NotNull(copy);
        // The copy takes the point's position but is not its child, so moving or removing Root
        // does not carry it along.
        Assert.Null(copy!.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.transform.position);
        Assert.NotNull(copy.GetComponent<ParticleEffect>());
        // The array has one entry, so index 1 is out of range; the answer is null and no
        // exception.
        Assert.Null(spawner.PlayParticles(1));

        // Index 0 runs its action. Index 1 is in range but holds null, and 5 and -1 are out of
        // range; all three are passed over without an exception, so the count stays at 1.
        relay.TriggerSceneEvent(0);
        relay.TriggerSceneEvent(1);
        relay.TriggerSceneEvent(5);
        relay.TriggerSceneEvent(-1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_finished_particle_copy_plays_again_at_the_point_and_one_still_playing_is_not_taken()
    {
        SpawnParticlesAnimationTrigger spawner;
        Transform point;
        using (World.Current.Construct())
        {
            var root = new GameObject("Root");
            point = new GameObject("Point", root.transform).transform;
            spawner = root.AddComponent<SpawnParticlesAnimationTrigger>();
            spawner.m_particles = new[] { new SpawnParticlesAnimationTrigger.ParticleSystemInfo { particlesTemplate = PresentationSetup.Sparkles(), positionTransform = point } };
        }
        var first = spawner.PlayParticles(0)!;
        Frames(2);
        // Only two frames after the first, which is still playing, so a new copy has to be made
        // instead of moving the one in use.
        var second = spawner.PlayParticles(0)!;
        Assert.NotSame(first, second);
        Frames(300);
        // either may finish first (lifetimes are random): that one is kept, switched off, the other goes
        Assert.NotEqual(first.IsAlive, second.IsAlive);
        var kept = first.IsAlive ? first : second;
        Assert.False(kept.activeSelf);

        // The point is moved before the third call, so the reused copy has to take the new
        // position and cannot pass with its old one.
        point.position = new Vector3(4f, 5f, 6f);
        var again = spawner.PlayParticles(0)!;
        Assert.Same(kept, again);
        Assert.True(again.activeInHierarchy);
        Assert.Equal(point.position, again.transform.position);
        Frames(2);
        // Being active is not enough: particles in the air after two frames show that the effect
        // was started again.
        Assert.True(again.GetComponent<ParticleEffect>()!.particleCount > 0);
    }

    [Fact]
    public void The_look_at_turns_the_forward_axis_to_the_main_camera()
    {
        Transform sign;
        using (World.Current.Construct())
        {
            var cam = new GameObject("Cam") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 10f, -10f);
            sign = new GameObject("Sign").transform;
            sign.gameObject.AddComponent<LookAt>();
        }
        Frames(1);
        // The sign stands at the world's origin, so the direction to the camera is the camera's
        // own position scaled to length 1: about (0, 0.707, −0.707).
        var expected = Vector3.Normalize(new Vector3(0f, 10f, -10f));
        Assert.Equal(expected.Y, sign.forward.Y, 3);
        Assert.Equal(expected.Z, sign.forward.Z, 3);
    }
}
