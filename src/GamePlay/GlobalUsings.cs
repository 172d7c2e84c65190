global using System.Numerics;
global using Engine.Coroutines;
global using Engine.Mathematics;
global using GamePlay.Strings;
