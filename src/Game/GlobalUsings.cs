// Nearly every game file names the engine's clock and log by these aliases; one declaration serves them all.
global using EngineLog = Noctaris.Engine.Diagnostics.Log;
global using EngineTime = Noctaris.Engine.Time;
