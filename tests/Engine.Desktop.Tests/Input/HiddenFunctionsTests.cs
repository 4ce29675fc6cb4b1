using System.Runtime.InteropServices;
using CityDrive.Engine.Desktop.Native;
using Raylib_cs;
using Xunit;

namespace Engine.Desktop.Tests.Input;

/// <summary>
/// The quick clicks of the desktop depend on finding GLFW's functions inside the shipped raylib, which does not
/// export them: a build of the package without its symbol table would lose them again.
/// </summary>
public class HiddenFunctionsTests
{
    [Fact]
    public void GlfwsFunctions_AreFoundInTheShippedRaylib_InsideItsCode_AndAMissingOneIsNamed()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Throws<PlatformNotSupportedException>(() => HiddenFunctions.Find(1, "InitWindow", "glfwGetCurrentContext"));
            return;
        }
        nint library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
        try
        {
            nint initWindow = NativeLibrary.GetExport(library, "InitWindow");
            nint[] found = HiddenFunctions.Find(initWindow, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            Assert.Equal(2, found.Length);
            Assert.All(found, address => Assert.NotEqual(0, address));
            Assert.NotEqual(found[0], found[1]);
            // The exported function is found at its own address by the same arithmetic.
            Assert.Equal(initWindow, HiddenFunctions.Find(initWindow, "InitWindow", "InitWindow")[0]);

            var missing = Assert.Throws<EntryPointNotFoundException>(() => HiddenFunctions.Find(initWindow, "InitWindow", "glfwNoSuchFunction"));
            Assert.Contains("glfwNoSuchFunction", missing.Message);
        }
        finally { NativeLibrary.Free(library); }
    }
}
