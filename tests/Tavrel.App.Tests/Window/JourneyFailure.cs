namespace Tavrel.App.Tests.Window;

/// <summary>A step of a real-input journey that the program did not come through.</summary>
internal sealed class JourneyFailure(string message) : Exception(message);
