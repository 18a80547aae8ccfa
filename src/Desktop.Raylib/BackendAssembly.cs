namespace Desktop.Raylib; internal static class BackendAssembly { }
