/*
 * Declares one empty internal static class, with no state or behaviour.
 */
namespace Silkstrike.Engine.Desktop;
internal static class Placeholder { }
