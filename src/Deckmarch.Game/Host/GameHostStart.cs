using Deckmarch.Game.Content;

namespace Deckmarch.Game.Host;

/// <summary>
/// A game checked and ready to build (<see cref="GameHost.Prepare"/>): its options, the loaded content, the
/// input script and its header. Building it (<see cref="GameHost.Build"/>) refuses nothing the checks passed.
/// </summary>
public sealed record GameHostStart(GameHostOptions options, GameContent content, InputScript? script, ReplayHeader? replay);
