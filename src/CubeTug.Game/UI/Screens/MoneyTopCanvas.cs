/*
 * Shows the saved coin and gem amounts and animates their changes. ApplicationManager's change
 * events reach UpdateCoinsDisplay and UpdateHardDisplay, which store a start, a signed increment
 * and a duration, then start a coroutine unless one is already counting. The coroutine reads those
 * fields anew each frame, so a further change redirects the running count. A count's elapsed time
 * doubles as its state, with Idle meaning that nothing runs. Every count ends on the saved amount,
 * not on the interpolated one.
 */
using System.Collections;
using System.Globalization;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The currency bar: coins and gems. A change counts the shown amount from the old to the new value
/// while the icon and number pulse and, for a gain, coins or gems fly. Both counts share one duration.
/// </summary>
public sealed class MoneyTopCanvas : AUITopCanvas
{
    /// <summary>
    /// Marks a count as not running. It must stay above the longest duration, since both the
    /// running checks and the loops compare elapsed time with durations.
    /// </summary>
    const float Idle = 99f;
    const float GainDuration = 1.75f;
    const float LossDuration = 1f;
    const float SingleGemDuration = 0.5f;
    const int SignificantNumbers = 3;
    const int DecimalCount = 3;

    // authored with the scene
    internal Text? m_coinText;
    internal Text? m_hardText;
    internal RectTransformPositionsLerp? m_posLerp;
    internal RectTransformPositionsLerp? m_starPosLerp;
    internal AutoScaleLoop? m_IconAutoScaleLoop;
    internal AutoScaleLoop? m_TextAutoScaleLoop;
    internal ParticleEffect? m_coinParticleSystem;
    internal AutoScaleLoop? m_hardIconScaleLoop;
    internal AutoScaleLoop? m_hardTextScaleLoop;
    internal ParticleEffect? m_hardParticleSystem;
    internal ShakeRectTfm? m_coinShakeTfm;
    internal ShakeRectTfm? m_gemShakeTfm;

    /// <summary>
    /// The counting works in floats, which hold whole numbers exactly only up to 16,777,216. Larger
    /// amounts are approximate while counting, and the last label is written from the saved value.
    /// </summary>
    internal float m_startCoin;
    internal float m_incCoin;
    internal float m_currentCoin;
    internal float m_startHard;
    internal float m_incHard;
    internal float m_currentHard;
    /// <summary>
    /// Set by the latest change of either currency and read by both coroutines.
    /// </summary>
    internal float m_timer;
    internal float m_coinT = Idle;
    internal float m_hardT = Idle;
    internal bool m_starVisible;
#pragma warning disable CS0649 // kept for authored content; no operation of the bar touches it
    internal Sequence? m_bounceSequence;
#pragma warning restore CS0649

    // the labels are written only when the shown amount changes, so a count allocates one text per new amount
    ulong m_coinShown = ulong.MaxValue;
    /// <summary>
    /// Needed because ulong.MaxValue is itself an amount that can be shown, so the initial value
    /// alone cannot mean that nothing has been written yet.
    /// </summary>
    bool m_coinShownSet;

    readonly Action<ulong, ulong> m_updateCoins;
    readonly Action<ulong, ulong> m_updateHard;
    /// <summary>
    /// Set once Start has subscribed, so destroying a bar that never started leaves the events
    /// alone.
    /// </summary>
    bool m_listening;

    public MoneyTopCanvas()
    {
        m_updateCoins = UpdateCoinsDisplay;
        m_updateHard = UpdateHardDisplay;
    }

    public bool isCoinCounting => m_coinT < Idle;
    public bool isHardCounting => m_hardT < Idle;
    public string coinText => m_coinText?.text ?? "";
    public string hardText => m_hardText?.text ?? "";

    /// <summary>
    /// Moves the bar to its shown (1) or hidden (0) position and brings both labels to the saved
    /// amounts. A count in progress is not stopped and goes on writing its own amounts.
    /// </summary>
    public override bool Visible
    {
        get => m_visible;
        set
        {
            m_visible = value;
            m_posLerp?.SetPos(value ? 1 : 0, false);
            InstantUpdateCoinDisplay();
        }
    }

    /// <summary>The authored visibility, for a bar built in its shown place.</summary>
    internal void SetAuthoredVisible(bool value) => m_visible = value;

    public bool StarVisible
    {
        get => m_starVisible;
        set
        {
            m_starVisible = value;
            m_starPosLerp?.SetPos(value ? 1 : 0, false);
        }
    }

    protected override void Start()
    {
        m_coinT = Idle;
        m_hardT = Idle;
        m_currentCoin = SavedSoft();
        InstantUpdateCoinDisplay();
        ApplicationManager.onCoinsChange += m_updateCoins;
        ApplicationManager.onHardChange += m_updateHard;
        m_listening = true;
    }

    protected override void OnDestroy()
    {
        if (!m_listening) return;
        ApplicationManager.onCoinsChange -= m_updateCoins;
        ApplicationManager.onHardChange -= m_updateHard;
    }

    // A deactivated bar stops its routines; without this its counts would look busy forever and never restart.
    protected override void OnDisable()
    {
        // With neither count running there is nothing to reset. Otherwise both are ended together,
        // and the labels jump to the saved amounts.
        if (m_coinT >= Idle && m_hardT >= Idle) return;
        m_coinT = Idle;
        m_hardT = Idle;
        StopCounting(m_IconAutoScaleLoop, m_TextAutoScaleLoop, m_coinParticleSystem);
        StopCounting(m_hardIconScaleLoop, m_hardTextScaleLoop, m_hardParticleSystem);
        InstantUpdateCoinDisplay();
    }

    /// <summary>
    /// Reads 0 until the application's data is initialized, so the bar can be built and shown
    /// before that.
    /// </summary>
    static ulong SavedSoft() => ApplicationManager.isInitialized ? ApplicationManager.datas.softCurrency : 0UL;
    static ulong SavedHard() => ApplicationManager.isInitialized ? ApplicationManager.datas.hardCurrency : 0UL;

    public void InstantUpdateCoinDisplay()
    {
        SetCoinLabel(SavedSoft());
        if (m_hardText is not null) m_hardText.text = " " + SavedHard().ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCoinsDisplay(ulong oldCoin, ulong currentCoin)
    {
        // Has to be read before the elapsed time is set to 0 below. While a coroutine waits
        // between frames its time is under GainDuration, so true means it will pick up the new
        // values and a second one must not start.
        bool running = m_coinT < GainDuration;
        m_startCoin = oldCoin;
        // Subtracts as floats because the ulong difference would wrap on a loss: 80 to 50 has to
        // give -30.
        m_incCoin = (float)currentCoin - m_startCoin;
        m_timer = GainDuration;
        m_coinT = 0f;
        // An unchanged amount takes the loss branch too: the shorter duration and no flying coins.
        if (m_incCoin > 0f) m_coinParticleSystem?.Play();
        else
        {
            m_timer = LossDuration;
            m_coinParticleSystem?.Stop();
        }
        if (running) return;
        if (isActiveAndEnabled) StartCoroutine(CoinCount());
        else m_coinT = Idle; // nothing can count on a hidden bar; it shows the saved amount when it comes back
    }

    public void UpdateHardDisplay(ulong oldHard, ulong currentHard)
    {
        bool running = m_hardT < GainDuration;
        m_startHard = oldHard;
        m_incHard = (float)currentHard - m_startHard;
        m_timer = GainDuration;
        m_hardT = 0f;
        if (m_incHard > 0f)
        {
            // The exact integer difference cannot wrap here, since this branch is reached only for
            // a gain.
            if (currentHard - oldHard == 1UL) m_timer = SingleGemDuration;
            m_hardParticleSystem?.Play();
        }
        else
        {
            m_timer = LossDuration;
            m_hardParticleSystem?.Stop();
        }
        if (running) return;
        if (isActiveAndEnabled) StartCoroutine(HardCount());
        else m_hardT = Idle;
    }

    public void ShakeCoinDisplay() => m_coinShakeTfm?.Shake();

    public void ShakeGemDisplay() => m_gemShakeTfm?.Shake();

    IEnumerator CoinCount()
    {
        m_IconAutoScaleLoop?.StartLoop();
        m_TextAutoScaleLoop?.StartLoop();
        while (m_coinT < m_timer)
        {
            // Counting from 100 to 200 over 1.75 seconds, the time 0.875 gives 100 + 0.5 * 100 =
            // 150. Truncating keeps fractions out of the label.
            float shown = MathF.Truncate(m_startCoin + m_coinT / m_timer * m_incCoin);
            m_currentCoin = shown;
            SetCoinLabel(ToAmount(shown));
            yield return null;
            // Added after the wait, so the first pass shows the old amount.
            m_coinT += Time.deltaTime;
        }
        m_coinT = Idle;
        // The loop stops before the fraction 1 is ever shown, so the final amount has to be
        // written here.
        SetCoinLabel(SavedSoft());
        StopCounting(m_IconAutoScaleLoop, m_TextAutoScaleLoop, m_coinParticleSystem);
    }

    IEnumerator HardCount()
    {
        m_hardIconScaleLoop?.StartLoop();
        m_hardTextScaleLoop?.StartLoop();
        // The gem label's own guard: the text is written only when the amount differs from the
        // previous frame's.
        ulong last = ulong.MaxValue;
        while (m_hardT < m_timer)
        {
            float shown = MathF.Truncate(m_startHard + m_hardT / m_timer * m_incHard);
            m_currentHard = shown;
            ulong amount = ToAmount(shown);
            if (amount != last && m_hardText is not null) m_hardText.text = MathHelper.ConvertToEngineeringNotation(amount, SignificantNumbers, DecimalCount);
            last = amount;
            yield return null;
            m_hardT += Time.deltaTime;
        }
        m_hardT = Idle;
        if (m_hardText is not null) m_hardText.text = MathHelper.ConvertToEngineeringNotation(SavedHard(), SignificantNumbers, DecimalCount);
        StopCounting(m_hardIconScaleLoop, m_hardTextScaleLoop, m_hardParticleSystem);
    }

    static void StopCounting(AutoScaleLoop? icon, AutoScaleLoop? text, ParticleEffect? particles)
    {
        icon?.StopLoop();
        text?.StopLoop();
        particles?.Stop();
    }

    /// <summary>
    /// Clamps before the cast, because casting a float outside the ulong range has no defined
    /// result. The upper limit rounds to 2^64 as a float, the first value too large to fit.
    /// </summary>
    static ulong ToAmount(float shown) => shown <= 0f ? 0UL : shown >= 1.8446744e19f ? ulong.MaxValue : (ulong)shown;

    void SetCoinLabel(ulong amount)
    {
        // Returns before the amount is recorded, so m_coinShown only ever holds what a label
        // really got.
        if (m_coinText is null) return;
        if (m_coinShownSet && amount == m_coinShown) return;
        m_coinShown = amount;
        m_coinShownSet = true;
        m_coinText.text = MathHelper.ConvertToEngineeringNotation(amount, SignificantNumbers, DecimalCount);
    }
}
