using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Plays the full-screen fade that hides level changes, the coin bursts, the confetti of a win
/// and the foam where something falls into the water. Callers never wait: a fade reports its end
/// through the two static callback lists.
/// </summary>
public sealed class FXManager : Behaviour
{
    const float FoamLifetime = 2f;

    /// <summary>
    /// Finished splashes kept for reuse at most; one past it is destroyed. A match had at most 16
    /// playing at once over a 1,000-match soak, more than 12 in one match in 200.
    /// </summary>
    public const int MaxParkedFoam = 12;

    static readonly ParticleBurst[] s_moneyBursts = { new(0f, 10, 8, 0.05f) };
    static readonly ParticleBurst[] s_rewardedMoneyBursts = { new(0f, 20, 8, 0.05f), new(0.25f, 20, 8, 0.05f) };

    public static FXManager? Instance { get; private set; }

    /// <summary>Off: every splash is made new and destroyed when done (for comparing the two).</summary>
    public bool reuseFoam { get; set; } = true;

    /// <summary>Off: every win's confetti is made new and destroyed when done (for comparing the two).</summary>
    public bool reuseConfetti { get; set; } = true;

    /// <summary>The template of the splashes, for reading the pool.</summary>
    public Template foamTemplate => m_foamFx;

    /// <summary>Runs once when a fade-in completes, then is emptied.</summary>
    public static event Action? onFadeInFinishedAction;

    /// <summary>Runs every time a fade-out completes; listeners remove themselves.</summary>
    public static event Action? onFadeOutFinishedAction;

    // set in the scene
    internal ParticleEffect m_moneyPS = null!;
    internal Template m_confettiPSTemplate = null!;
    internal Image m_fadeImg = null!;
    internal Color[] m_fadeColors = { Color.Clear, Color.White };
    internal Template m_foamFx = null!;

    // foam splashes go back to the world's pool when their time is up, for a later splash; sized for
    // the crowd a match's end sends into the water, so that these lists never grow in play
    readonly List<GameObject> m_foamPlaying = new(64);
    readonly List<float> m_foamEnds = new(64);
    // the level each splash belongs to: it plays under the manager, so that a new level's children
    // do not grow with the splashes of every match
    readonly List<Transform?> m_foamLevels = new(64);

    // the win's confetti goes back the same way, once its particles are gone
    readonly Action<GameObject> m_parkConfetti;

    readonly Action m_onFadeInFinished;
    readonly Action m_onFadeOutFinished;
    readonly Func<Color> m_getCoverColor;
    readonly Action<Color> m_setCoverColor;

    public FXManager()
    {
        m_parkConfetti = ParkConfetti;
        m_onFadeInFinished = OnFadeInFinished;
        m_onFadeOutFinished = OnFadeOutFinished;
        m_getCoverColor = () => m_fadeImg.color;
        m_setCoverColor = c => m_fadeImg.color = c;
    }

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this) GameObject.Destroy(gameObject);
        m_fadeImg.color = m_fadeColors[0];
        m_fadeImg.gameObject.SetActive(false);
        transform.EnsureChildCapacity(m_foamPlaying.Capacity);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static float fadeDuration => AccessibilitySettings.Fade(ApplicationManager.isInitialized ? ApplicationManager.config.game.fadeTransitionDuration : 0.5f);

    /// <summary>Shows the cover and fades it to the covered colour.</summary>
    public void FadeIn()
    {
        m_fadeImg.gameObject.SetActive(true);
        Tween.To(m_getCoverColor, m_setCoverColor, m_fadeColors[1], fadeDuration).SetTarget(m_fadeImg).OnComplete(m_onFadeInFinished);
    }

    /// <summary>Fades the cover back to clear, then hides it.</summary>
    public void FadeOut() =>
        Tween.To(m_getCoverColor, m_setCoverColor, m_fadeColors[0], fadeDuration).SetTarget(m_fadeImg).OnComplete(m_onFadeOutFinished);

    public void OnFadeInFinished()
    {
        // emptied before running, so a continuation may queue one for the next fade-in
        var callbacks = onFadeInFinishedAction;
        onFadeInFinishedAction = null;
        callbacks?.Invoke();
    }

    public void OnFadeOutFinished()
    {
        m_fadeImg.gameObject.SetActive(false);
        onFadeOutFinishedAction?.Invoke();
    }

    float m_coinSpeed = -1f, m_coinGravity;

    /// <summary>Coins: 8 waves of 10, or after a rewarded video two series of 20-particle waves, 0.25 s apart; while motion is reduced they appear where they stand, without flying.</summary>
    public void PlayMoney(bool isRewarded)
    {
        if (m_coinSpeed < 0f) { m_coinSpeed = m_moneyPS.startSpeed; m_coinGravity = m_moneyPS.gravity; }
        bool still = AccessibilitySettings.reducedMotion;
        m_moneyPS.startSpeed = still ? 0f : m_coinSpeed;
        m_moneyPS.gravity = still ? 0f : m_coinGravity;
        m_moneyPS.SetBursts(isRewarded ? s_rewardedMoneyBursts : s_moneyBursts);
        m_moneyPS.Play();
    }

    /// <summary>Confetti under the main camera, so it follows the view; none while motion is reduced.</summary>
    public void PlayConffeti()
    {
        if (AccessibilitySettings.reducedMotion) return;
        var camera = Camera.main;
        if (camera is null) return;
        // a second one still flying when the first is parked (two wins within its life) is not kept
        World.Current.Pool.Keep(m_confettiPSTemplate, reuseConfetti ? 1 : 0);
        var go = World.Current.Pool.Take(m_confettiPSTemplate, camera.transform);
        var watch = go.GetComponent<ParticleAutoDestroy>();
        if (watch is not null) watch.onFinished = m_parkConfetti;
    }

    static void ParkConfetti(GameObject go) => World.Current.Pool.Return(go);

    /// <summary>A foam splash at a point, for the current level: gone after 2 s, or as the level is removed.</summary>
    public void PlayFoamFx(Vector3 position)
    {
        var level = GameManager.Instance?.currentLevel;
        var owner = level is not null && level.IsAlive ? level.transform : null;
        World.Current.Pool.Keep(m_foamFx, reuseFoam ? MaxParkedFoam : 0);
        var go = World.Current.Pool.Take(m_foamFx, transform);
        var t = go.transform;
        t.SetPositionAndRotation(position, t.localRotation);
        m_foamPlaying.Add(go);
        m_foamEnds.Add(Time.time + FoamLifetime);
        m_foamLevels.Add(owner);
    }

    /// <summary>
    /// The splashes still playing for a level that is being removed leave with it at the end of
    /// this frame, as if destroyed with it, but are parked for the next level's splashes instead.
    /// </summary>
    public void ReleaseFoamUnder(Transform level)
    {
        for (int i = 0; i < m_foamPlaying.Count; i++)
        {
            if (m_foamLevels[i] == level) m_foamEnds[i] = float.NegativeInfinity;
        }
    }

    protected override void LateUpdate()
    {
        for (int i = m_foamPlaying.Count - 1; i >= 0; i--)
        {
            var go = m_foamPlaying[i];
            // a splash destroyed some other way is simply forgotten
            if (!go.IsAlive) { RemoveFoamAt(i); continue; }
            var level = m_foamLevels[i];
            if (Time.time < m_foamEnds[i] && (level is null || level.IsAlive)) continue;
            RemoveFoamAt(i);
            World.Current.Pool.Return(go);
        }
    }

    void RemoveFoamAt(int i)
    {
        m_foamPlaying.RemoveAt(i);
        m_foamEnds.RemoveAt(i);
        m_foamLevels.RemoveAt(i);
    }

    internal static void ClearCallbacks()
    {
        onFadeInFinishedAction = null;
        onFadeOutFinishedAction = null;
    }
}
