using System.Globalization;
using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Scripting;

/// <summary>A bad script line: the run stops with "error: line N: message" and exit code 2.</summary>
public sealed class ScriptError(string message) : Exception(message);
