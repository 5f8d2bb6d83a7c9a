using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;

namespace CubeTug.Game.Config;

/// <summary>
/// The gameplay constants of the match. Curves and colours have no code default (an empty
/// curve, all-zero colour) and come from the content file.
/// </summary>
public sealed class GameSettings
{
    public float fadeTransitionDuration = 0.5f;
    public float controllerSensitivity = 3f;
    public float pushSpeed = 0.01f;
    public int minRandomBombeTime = 4;
    public int maxRandomBombeTime = 8;
    public float offsetBetweenCubeMan = 3f;
    public float cooldownAfterCanonIsLoad = 2f;
    public float canonEjectSpeed = 1f;
    public AnimationCurve animCurveCubeManShotByCanon = new();
    public AnimationCurve animCurveLineRenderer = new();
    public AnimationCurve animCurveLineRendererAttack = new();
    public Color shootPreviewColorCantUse;
    public float cubeManJumpDuration = 1f;
    public float cubeManAccelerationSpeed = 5f;
    public float cubeManMaxSpeed = 5f;
    public AnimationCurve animCurveCubeManJump = new();
    public float durationAnimCubeManMerge = 0.5f;
    public float speedMovementInColomn = 5f;
    public float SphereRotationAccelerationSpeed = 50f;
    public float SphereRotationMaxSpeed = 100f;
    public float SpeedCanonRotationIA = 10f;
    public float enemySpawnCoolownMinLvl1 = 4f;
    public float enemySpawnCoolownMinLvl20 = 1.5f;
    public float EnemySpawnCooldownMaxLvl1 = 5f;
    public float EnemySpawnCooldownMaxLvl20 = 2.5f;
    public AnimationCurve animCuvreFinnisher = new();
    public float speedMoveCubeManToWater = 5f;
    /// <summary>0: numbered cube men; any other value: sphere men (1 also rolls them in a column). Set by the remote fetch; read at each use.</summary>
    public int cohortGameplayVersion;
    /// <summary>Declared by the record; nothing reads it.</summary>
    public float cubeManLateralMoveSpeed = 10f;
}
