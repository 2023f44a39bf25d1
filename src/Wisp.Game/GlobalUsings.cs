global using System.Numerics;
global using Wisp.Engine;
