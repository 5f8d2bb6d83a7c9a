/*
 * Each method returns a template whose function builds a new, fully configured particle object, so
 * a change to one instance's settings leaves later ones as they are. Confetti and foam set their
 * own bursts and play on awake. Coins set neither, so the amount and the start are left to the
 * code that uses them.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Content;

/// <summary>The particle effects of the effects manager: confetti, foam and coins.</summary>
internal static class FxTemplates
{
    /// <summary>
    /// One array handed to every confetti effect; treat it as read-only.
    /// </summary>
    static readonly Color[] s_confettiPalette =
    {
        new(0.95f, 0.33f, 0.36f), new(1f, 0.76f, 0.2f), new(0.3f, 0.78f, 0.45f),
        new(0.25f, 0.6f, 0.95f), new(0.66f, 0.4f, 0.9f), new(1f, 0.55f, 0.75f),
    };

    public static Template Confetti() => new FuncTemplate("ConfettiFx", static () =>
    {
        var go = new GameObject("ConfettiFx");
        // in front of and above the camera's view centre; it follows the camera as its child
        go.transform.localPosition = new Vector3(0f, 5f, 12f);
        var ps = go.AddComponent<ParticleEffect>();
        ps.palette = s_confettiPalette;
        ps.startSize = 0.3f;
        ps.startSpeed = 9f;
        ps.speedJitter = 0.4f;
        ps.startLifetime = 2.5f;
        ps.gravity = 4f;
        ps.shapeRadius = 3f;
        ps.direction = Vector3.UnitY;
        ps.spread = 0.8f;
        ps.duration = 1f;
        ps.playOnAwake = true;
        // 90 pieces at once and 60 more after 0.3 s, 150 in all; both bursts fall within the
        // duration of 1 s.
        ps.SetBursts(new[] { new ParticleBurst(0f, 90), new ParticleBurst(0.3f, 60) });
        go.AddComponent<ParticleAutoDestroy>();
        return go;
    });

    public static Template Foam() => new FuncTemplate("FoamFx", static () =>
    {
        var go = new GameObject("FoamFx");
        var ps = go.AddComponent<ParticleEffect>();
        ps.startColor = Color.White;
        ps.startSize = 0.35f;
        ps.startSpeed = 4f;
        ps.startLifetime = 0.8f;
        ps.gravity = 9.81f;
        ps.shapeRadius = 0.5f;
        ps.direction = Vector3.UnitY;
        ps.spread = 0.6f;
        ps.duration = 0.5f;
        ps.shape = MeshKind.Sphere;
        ps.playOnAwake = true;
        // A single burst of 30 at time zero; the lifetime of 0.8 s outlasts the duration of 0.5 s,
        // so foam is still visible after emission has ended.
        ps.SetBursts(new[] { new ParticleBurst(0f, 30) });
        return go;
    });

    /// <summary>
    /// The template and its object are named MoneyFx, not after the method, which matters when
    /// searching by name.
    /// </summary>
    public static Template Coins() => new FuncTemplate("MoneyFx", static () =>
    {
        var go = new GameObject("MoneyFx");
        var ps = go.AddComponent<ParticleEffect>();
        ps.startColor = new Color(1f, 0.78f, 0.15f);
        ps.startSize = 0.3f;
        ps.startSpeed = 6f;
        ps.startLifetime = 1f;
        ps.gravity = 6f;
        ps.shapeRadius = 0.3f;
        ps.direction = Vector3.UnitY;
        ps.spread = 0.7f;
        ps.duration = 1f;
        ps.shape = MeshKind.Cylinder;
        return go;
    });
}
