namespace PetHost.Engine.Device.Java;

/// <summary>The C# body of an emulated Java method or constructor; answers the boxed result or null for void.</summary>
public delegate object? JavaMethod(JavaArguments args);
