using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Brimvale.Engine.Input;

/// <summary>
/// Hooks the input poll into the frame loop as soon as the engine assembly loads, so it is the first early-update
/// hook and every later one (the UI's event pass, for example) sees this frame's input; and makes the input the UI
/// event system's default pointer source.
/// </summary>
static class InputInstaller
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine must poll input before any hook registered by other modules.")]
    internal static void Install()
    {
        Input.Install();
        UI.EventSystem.defaultSource ??= InputPointerSource.instance;
    }
}
