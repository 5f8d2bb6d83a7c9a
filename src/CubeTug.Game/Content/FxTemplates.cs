/*
 * Describes three particle effects as templates, each a function that builds a game object and
 * sets up its emitter through ParticleTemplates.Emitter. Confetti and Foam are set to play on
 * awake with bursts of their own; Coins sets neither here.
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
    /// This one array is assigned to each confetti emitter built, so treat its entries as
    /// constants.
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
        var ps = ParticleTemplates.Emitter(go, size: 0.3f, speed: 9f, lifetime: 2.5f, gravity: 4f, radius: 3f, spread: 0.8f, jitter: 0.4f);
        ps.palette = s_confettiPalette;
        ps.playOnAwake = true;
        // Two bursts, 90 and then 60 at 0.3, make 150 particles in all.
        ps.SetBursts(new[] { new ParticleBurst(0f, 90), new ParticleBurst(0.3f, 60) });
        // Of the three effects, only this one is given the auto-destroy component.
        go.AddComponent<ParticleAutoDestroy>();
        return go;
    });

    public static Template Foam() => new FuncTemplate("FoamFx", static () =>
    {
        var go = new GameObject("FoamFx");
        var ps = ParticleTemplates.Emitter(go, size: 0.35f, speed: 4f, lifetime: 0.8f, gravity: 9.81f, radius: 0.5f, spread: 0.6f, duration: 0.5f);
        ps.startColor = Color.White;
        ps.shape = MeshKind.Sphere;
        ps.playOnAwake = true;
        ps.SetBursts(new[] { new ParticleBurst(0f, 30) });
        return go;
    });

    public static Template Coins() => new FuncTemplate("MoneyFx", static () =>
    {
        var go = new GameObject("MoneyFx");
        var ps = ParticleTemplates.Emitter(go, size: 0.3f, speed: 6f, lifetime: 1f, gravity: 6f, radius: 0.3f, spread: 0.7f);
        ps.startColor = new Color(1f, 0.78f, 0.15f);
        ps.shape = MeshKind.Cylinder;
        // Returned without playOnAwake or bursts, so code that uses this effect cannot count on it
        // behaving like the other two.
        return go;
    });
}
