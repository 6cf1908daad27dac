global using System.Numerics;
global using TwistMatch.Engine.Mathematics;
global using TwistMatch.Engine.Scenes;
global using TwistMatch.Engine.Services;
global using Color = TwistMatch.Engine.Mathematics.Color;
