using System.Collections;
using System.Globalization;
using CubeTug.Engine.Math;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Match;

/// <summary>
/// The numbered figure: its value on its labels, its body coloured by the value and its skin by
/// its side. Joins a column of its side on touching the bar or the join zone of a column's last
/// member, can be highlighted as the aim target, and merges with an equal cube man.
/// </summary>
public class CubeMan : Character
{
    public const string TagPusher = "Pusher";
    public const string TagZoneDetection = "CubeManZoneDetection";

    internal MeshRenderer[] m_skinnedMeshRenderers = Array.Empty<MeshRenderer>();
    internal TextMesh[] m_CubeManLabels = Array.Empty<TextMesh>();
    public int cubeManValue = 2;

    /// <summary>Side and power index: the value is 2 to the power (index + 1).</summary>
    public override void InitCharacter(bool isPlayer, int Value)
    {
        cubeManValue = 2;
        isPlayerCharacter = isPlayer;
        m_moveOrient = isPlayer ? 1f : -1f;
        for (int i = 0; i < Value; i++) cubeManValue *= 2;
        indexPower2048 = Value;
        ShowSideColor();
        SetCubeManValue();
    }

    /// <summary>The side's colour on the skin and the label height in use; again when a setting changes them.</summary>
    public void ShowSideColor()
    {
        var skin = ArenaPalette.SideColor(Level.CurrentTheme, isPlayerCharacter);
        for (int i = 0; i < m_skinnedMeshRenderers.Length; i++) m_skinnedMeshRenderers[i].material.SetColor(Level.PropertyColor, skin);
        FitLabels();
    }

    void FitLabels()
    {
        for (int i = 0; i < m_CubeManLabels.Length; i++)
            m_CubeManLabels[i].characterSize = ArenaPalette.FittedLabelSize(m_CubeManLabels[i].text.Length);
    }

    /// <summary>Shows the value on the labels and its colour on the body.</summary>
    public void SetCubeManValue()
    {
        string text = ValueLabel(cubeManValue);
        for (int i = 0; i < m_CubeManLabels.Length; i++) m_CubeManLabels[i].text = text;
        FitLabels();
        m_meshRenderer.material.SetColor(Level.PropertyColor, ValueColor(indexPower2048));
    }

    /// <summary>
    /// Hides the labels of a figure on its way into the water: drawn over the scene, they would stay
    /// afloat over the bar that hides the sliding body, and over the water it sinks in.
    /// </summary>
    internal void HideLabels()
    {
        for (int i = 0; i < m_CubeManLabels.Length; i++) m_CubeManLabels[i].enabled = false;
    }

    // the values are powers of two: their texts are made once, not on every new figure and merge
    static readonly string?[] s_powerLabels = new string?[31];

    /// <summary>The label text of a value; powers of two from a table filled as they first occur.</summary>
    public static string ValueLabel(int value)
    {
        if (value <= 0 || (value & (value - 1)) != 0) return value.ToString(CultureInfo.InvariantCulture);
        int bit = System.Numerics.BitOperations.Log2((uint)value);
        return s_powerLabels[bit] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The colour of a power index; past the end of the table the last entry holds.</summary>
    public static Color ValueColor(int index)
    {
        var table = ArenaPalette.ValueColors;
        if (table.Length == 0) return Color.White;
        return table[index < 0 ? 0 : index >= table.Length ? table.Length - 1 : index];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_canInteract) return;
        var lvl = level;
        if (lvl is null) return;
        if (other.CompareTag(TagPusher) && !isAttacking)
        {
            int c = lvl.GetColomnIndex(transform.position);
            if (c < lvl.ColumnCount(isPlayerCharacter) && lvl.ColumnOf(isPlayerCharacter, c).Count > 0)
            {
                SetCubeManToPusherSystem(true, 0);
                return;
            }
            SetCubeManToPusherSystem(false, 0);
        }
        if (other.CompareTag(TagZoneDetection) && cubeManState == CubeManState.Running) SetCubeManToPusherSystem(false, 0);
    }

    /// <summary>Joins the column under the figure: at <paramref name="indexPosition"/> when inserting, else at the back. Once only.</summary>
    public virtual void SetCubeManToPusherSystem(bool insert, int indexPosition)
    {
        if (!m_canInteract) return;
        m_canInteract = false;
        var lvl = level;
        if (lvl is null || lvl.ColumnLists(isPlayerCharacter, colomnIndex, this)) return;
        colomnIndex = lvl.GetColomnIndex(transform.position);
        if (colomnIndex >= lvl.ColumnCount(isPlayerCharacter)) return;
        var column = lvl.ColumnOf(isPlayerCharacter, colomnIndex);
        if (insert) column.Insert(System.Math.Clamp(indexPosition, 0, column.Count), this);
        else column.Add(this);
        transform.SetParent(lvl.pusherMeshRenderer.transform, true);
        m_startScale = transform.localScale;
        lvl.CheckConfigurationPusher(isPlayerCharacter);
        m_detectionZoneWhenPush.gameObject.SetActive(true);
        StartPushAnim();
        lvl.Set2048TeamValue(isPlayerCharacter);
        // a merge the check above started keeps its guard; its end sets the survivor pushing
        if (cubeManState != CubeManState.Merging) cubeManState = CubeManState.Pushing;
    }

    /// <summary>Adds or removes the aim highlight on the body.</summary>
    public virtual void SetTargetCubeMan(bool activeShader)
    {
        if (isTargetByShot == activeShader) return;
        var materials = m_meshRenderer.materials;
        var first = materials[0];
        materials.Clear();
        materials.Add(first);
        if (activeShader) materials.Add(ApplicationManager.assets.shaderTargetCube);
        isTargetByShot = activeShader;
    }

    /// <summary>A merge that does nothing while either figure is already merging.</summary>
    public override IEnumerator AnimMergeCubeMan(CubeMan otherCubeMan, bool sameTeam) => MergeInto(otherCubeMan, sameTeam, guarded: true);

    public void PlayMergeParticle() => m_mergeParticle.Play();

    internal override void StopForPark()
    {
        SetTargetCubeMan(false);
        base.StopForPark();
    }

    internal override void ResetToBuilt()
    {
        base.ResetToBuilt();
        cubeManValue = 2;
    }
}
