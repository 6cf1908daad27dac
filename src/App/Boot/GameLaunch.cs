using TwistMatch.Game.GameFlow;

namespace TwistMatch.App.Boot;

/// <summary>Turns the command line into the game the game screen starts with.</summary>
public static class GameLaunch
{
    /// <summary>
    /// The game to play: the shipped level asked for with --level; else a debug game when a shape is given;
    /// else the first cube level. Null with a message when the level does not exist.
    /// </summary>
    public static GameSettings? Resolve(LaunchOptions options, LevelCatalog catalog, out string? error)
    {
        error = null;
        if (options.Level is string id)
        {
            if (catalog.FindById(id) is LevelConfig level)
            {
                return new GameSettings(level);
            }
            string known = string.Join(", ", catalog.Levels.Select(l => l.Id));
            error = $"Unknown level '{id}'. Known levels: {known}.";
            return null;
        }
        if (options.ShapeKind != null || options.ShapeSize != null || options.Hollow != null || options.MatchNumber != null)
        {
            return DebugGame(options);
        }
        LevelConfig? first = catalog.InWorld(GameSettings.GameMode.CubeWorld).FirstOrDefault() ?? catalog.Levels.FirstOrDefault();
        return first != null ? new GameSettings(first) : DebugGame(options);
    }

    /// <summary>A free game on the given shape: generous time and moves, one objective per colour.</summary>
    public static GameSettings DebugGame(LaunchOptions options)
    {
        (int x, int y, int z) = options.ShapeSize ?? (3, 3, 3);
        GameSettings.CubeShape shape = options.ShapeKind switch
        {
            "sphere" => GameSettings.CubeShape.Sphere,
            "brick" => GameSettings.CubeShape.Irregular,
            _ => GameSettings.CubeShape.Cube,
        };
        if (shape != GameSettings.CubeShape.Irregular)
        {
            y = z = x;
        }
        // About two shapes' worth of each colour: a free game lasts, whatever its size.
        int perColour = Math.Max(30, (x * y + y * z + x * z) * 2 / 3);
        return new GameSettings
        {
            Mode = GameSettings.GameMode.Debug,
            Shape = shape,
            ShapeSize = new System.Numerics.Vector3(x, y, z),
            IsShapeHollow = options.Hollow ?? true,
            MatchNumber = options.MatchNumber ?? 3,
            LevelNumber = 0,
            StageNumber = 0,
            TotalMoveAllowed = 50,
            TimeToResolveSec = 300,
            ObjectiveFaceUp = perColour,
            ObjectiveFaceDown = perColour,
            ObjectiveFaceFront = perColour,
            ObjectiveFaceBack = perColour,
            ObjectiveFaceRight = perColour,
            ObjectiveFaceLeft = perColour,
            ObjectiveAny = 0,
            HashKey = LevelConfig.InvalidHashKey,
            // Every bonus, no malus: a free game to try things.
            AvailablePowerups = PowerUpType.AutoResolve | PowerUpType.BoostScore | PowerUpType.ClearAll | PowerUpType.Shuffle | PowerUpType.MoreTime | PowerUpType.MoreMove,
        };
    }
}
