using Desktop.Raylib.Rendering;

namespace Desktop.Tests.Rendering;

public class PrimitiveMeshesTests
{
    /// <summary>
    /// Kinds without a coarse mesh share one mesh between their levels: unloading it twice frees its buffers
    /// twice; slots never uploaded have nothing to unload.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 1, 1, 2, 3 }, new[] { 0, 2, 3 })]
    [InlineData(new uint[] { 4, 5, 4, 5 }, new[] { 0, 1 })]
    [InlineData(new uint[] { 0, 0, 7, 7 }, new[] { 2 })]
    [InlineData(new uint[] { 0, 0 }, new int[0])]
    public void Each_uploaded_mesh_is_unloaded_once(uint[] vertexArrays, int[] unloaded)
    {
        Assert.Equal(unloaded, PrimitiveMeshes.SlotsToUnload(vertexArrays));
    }
}
