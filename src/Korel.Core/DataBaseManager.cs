using Korel.Platform;

namespace Korel;

/// <summary>Facade over the preference store; absent keys read as 0 or the empty text.</summary>
public static class DataBaseManager
{
    public static void SaveKeyDataInt(string key, int value) => Preferences.SetInt(key, value);
    public static int GetKeyDataInt(string key) => Preferences.GetInt(key, 0);
    public static void SaveKeyDataString(string key, string value) => Preferences.SetString(key, value);
    public static string GetKeyDataString(string key) => Preferences.GetString(key, "");
    public static bool HasKey(string key) => Preferences.HasKey(key);
    public static void DeleteKey(string key) => Preferences.DeleteKey(key);
}
