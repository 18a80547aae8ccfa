/*
 * Checks that a World can be constructed without throwing.
 */
namespace Engine.Tests;
public class SmokeTest { [Fact] public void Builds() => Assert.NotNull(new World()); }
