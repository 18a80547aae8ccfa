using System.Diagnostics.CodeAnalysis;

// The few places in the engine that may use what BannedSymbols.txt keeps out of the simulation.

[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "namespaceanddescendants", Target = "~N:Engine.Prefs",
    Justification = "The preferences store is the one place the engine keeps state on disk: it reads the file, moves a bad one aside and writes through a temporary file.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type", Target = "~T:Engine.Device.MemInfo",
    Justification = "The system's memory is a device fact read from the system's own file once, not game state.")]
