global using System.Numerics;
global using Quiver.Engine;
global using Quiver.Engine.Objects;
global using Quiver.Engine.Routines;
