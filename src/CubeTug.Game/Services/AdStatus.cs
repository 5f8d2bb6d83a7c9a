namespace CubeTug.Game.Services;

/// <summary>Status texts of the advertising show callbacks.</summary>
public static class AdStatus
{
    public const string Success = "success";
    public const string Fail = "fail";
}
