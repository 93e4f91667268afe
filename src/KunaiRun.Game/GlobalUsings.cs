global using System.Numerics;
global using KunaiRun.Engine;
