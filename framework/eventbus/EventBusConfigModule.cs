/*
 * Holds four switches for event bus logging, filled from JSON or in code by Create; with nothing
 * supplied, only LogEmit is on.
 */
using System.Text.Json.Serialization;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.EventBus;

/// <summary>Logging flags of the event bus.</summary>
public sealed class EventBusConfigModule : SingletonModule<EventBusConfigModule>
{
    /// <summary>
    /// JsonInclude is needed here because the setters are private: System.Text.Json would otherwise
    /// leave them alone and a configured value would be ignored.
    /// </summary>
    [JsonInclude] public bool LogEmit { get; private set; } = true;
    [JsonInclude] public bool LogArguments { get; private set; }
    [JsonInclude] public bool LogAddListener { get; private set; }
    [JsonInclude] public bool LogRemoveListener { get; private set; }

    /// <summary>A configuration made in code (tests and tools).</summary>
    internal static EventBusConfigModule Create(bool logEmit = true, bool logArguments = false, bool logAddListener = false, bool logRemoveListener = false) =>
        new() { LogEmit = logEmit, LogArguments = logArguments, LogAddListener = logAddListener, LogRemoveListener = logRemoveListener, Name = FormattedTypeName };
}
