namespace Herdlands.Engine.Tests.Documents.Other;

/// <summary>Shares its short name with another test component, to show how documents tell them apart.</summary>
public class Twin : Component { }
