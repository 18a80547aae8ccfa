namespace Desktop.Bench;

public static class RenderBench
{
    public static int Run(Launch.LaunchOptions options) => 0;
}
