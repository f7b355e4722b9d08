// Nearly every game file names the engine's clock and log by these aliases; one declaration serves them all.
global using EngineLog = Noctaris.Engine.Diagnostics.Log;
global using EngineTime = Noctaris.Engine.Time;

// The engine's object model, its drawing types and the vector maths are the vocabulary of almost every game
// file; they are declared once here rather than at the head of each file.
global using System.Numerics;
global using Noctaris.Engine;
global using Noctaris.Engine.Rendering;
