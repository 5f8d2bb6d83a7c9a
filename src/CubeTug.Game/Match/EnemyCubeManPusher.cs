namespace CubeTug.Game.Match;

/// <summary>One column of the opponent's side: index 0 stands next to the pusher bar.</summary>
public sealed class EnemyCubeManPusher
{
    // room for a long column from the start: a join or merge in play then allocates nothing
    public List<CubeMan> listCubeManPusher = new(16);
}
