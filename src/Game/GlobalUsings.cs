// The engine's component vocabulary (objects, drawing, animation, sound, collision, particles, routines,
// settings members, assets, input) and the vector maths are what game files are written in; they are
// declared once here rather than at the head of each file. The engine's doors to the outside (platform,
// storage, device, web, log sinks) stay named by the files that use them.
global using System.Numerics;
global using Noctaris.Engine;
global using Noctaris.Engine.Animation;
global using Noctaris.Engine.Assets;
global using Noctaris.Engine.Audio;
global using Noctaris.Engine.Collision;
global using Noctaris.Engine.Inputs;
global using Noctaris.Engine.Members;
global using Noctaris.Engine.Particles;
global using Noctaris.Engine.Rendering;
global using Noctaris.Engine.Routines;
// Nearly every game file names the engine's clock and log by these aliases; one declaration serves them all.
global using EngineLog = Noctaris.Engine.Diagnostics.Log;
global using EngineTime = Noctaris.Engine.Time;
