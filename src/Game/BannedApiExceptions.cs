using System.Diagnostics.CodeAnalysis;

// The few places in the game that may use what BannedSymbols.txt keeps out of the simulation.

[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type", Target = "~T:Game.LocalAnalyticsSink",
    Justification = "The local analytics stand-in appends its events to a file in the data directory; nothing in the game reads it back.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type", Target = "~T:Game.CrashReporter",
    Justification = "The crash log is written when something went wrong, stamped with the wall-clock time so a player's report can be matched; it never feeds the simulation.")]
