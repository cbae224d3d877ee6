namespace LuaFramework;

/// <summary>A single instance of <typeparamref name="T"/>, made on first use. Main thread only.</summary>
public static class Singleton<T>
    where T : class, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();
}
