namespace Game.Tests; public class SmokeTest { [Fact] public void Builds() => Assert.True(true); }
