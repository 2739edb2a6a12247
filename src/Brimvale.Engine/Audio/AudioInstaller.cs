using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Brimvale.Engine.Audio;

/// <summary>Hooks the audio pump into the frame loop as soon as the engine assembly loads.</summary>
static class AudioInstaller
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The audio pump must be in the frame loop before any scene runs.")]
    internal static void Install() => AudioEngine.Install();
}
