using System.Collections.ObjectModel;
using Noctaris.Engine.Storage;

namespace Noctaris.Core;

public static partial class PlayerPrefsWrapper
{
    /// <summary>
    /// The secure work behind the outer class: scrambled keys and value texts, and the migration of an
    /// entry between the plain and the secure form.
    /// </summary>
    public static class SecurePrefs
    {
        /// <summary>The kind of a value moved between the forms.</summary>
        public enum KeyType
        {
            Float = 0,
            Int = 1,
            String = 2,
        }

        /// <summary>
        /// Plain readers by <see cref="KeyType"/>: (key, default as text) gives the stored value, or the
        /// default (for Int and Float parsed, the empty text meaning 0).
        /// </summary>
        public static readonly ReadOnlyCollection<Func<string, string, object>> s_GetPrefs = new(new Func<string, string, object>[]
        {
            static (name, def) => Preferences.GetFloat(name, ParseFloat(def, 0f)),
            static (name, def) => Preferences.GetInt(name, ParseInt(def, 0)),
            static (name, def) => Preferences.GetString(name, def),
        });

        /// <summary>
        /// Plain writers by <see cref="KeyType"/>: (key, value as text) stores the value (Int and Float parse
        /// the text first, 0 when it does not parse) and gives the value stored.
        /// </summary>
        public static readonly ReadOnlyCollection<Func<string, string, object>> s_SetPrefs = new(new Func<string, string, object>[]
        {
            static (name, value) =>
            {
                float f = ParseFloat(value, 0f);
                Preferences.SetFloat(name, f);
                return f;
            },
            static (name, value) =>
            {
                int n = ParseInt(value, 0);
                Preferences.SetInt(name, n);
                return n;
            },
            static (name, value) =>
            {
                Preferences.SetString(name, value);
                return value;
            },
        });

        /// <summary>True when the scrambled key exists.</summary>
        public static bool HasKey(string name) => Preferences.HasKey(Encrypt(name));

        /// <summary>True when the scrambled key exists or, with <paramref name="allowUncrypted"/>, the plain key.</summary>
        public static bool HasKey(string name, bool allowUncrypted) =>
            Preferences.HasKey(Encrypt(name)) || (allowUncrypted && Preferences.HasKey(name));

        /// <summary>Deletes the scrambled entry and the plain entry of the same key, each if present.</summary>
        public static void DeleteKey(string name) => DeleteKey(name, true);

        /// <summary>Deletes the scrambled entry if present and, with <paramref name="allowUncrypted"/>, the plain one.</summary>
        public static void DeleteKey(string name, bool allowUncrypted)
        {
            string storeKey = Encrypt(name);
            if (Preferences.HasKey(storeKey)) Preferences.DeleteKey(storeKey);
            if (allowUncrypted && Preferences.HasKey(name)) Preferences.DeleteKey(name);
        }

        /// <summary>Stores the text under the scrambled key, scrambled; the type is not used.</summary>
        public static void SetString(string name, string value, KeyType type) =>
            Preferences.SetString(Encrypt(name), Encrypt(value));

        /// <summary>The decrypted text of the scrambled key, or the default when absent; the type is not used.</summary>
        public static string GetString(string name, string defaultValue, KeyType type) =>
            GetStringSecure(name, defaultValue);

        /// <summary>
        /// Moves a secure entry to the plain entry <paramref name="name"/> (Int and Float parsed first) and
        /// deletes only the scrambled entry. Gives the value written, or null when there was no secure entry
        /// or it is damaged with no value to recover (it is then left as it is).
        /// </summary>
        public static object? FromEncryptedToUnencrypted(string name, KeyType type)
        {
            if (!HasKey(name)) return null;
            if (!TryGetSecureText(name, type, out string text)) return null;
            object value = s_SetPrefs[(int)type](name, text);
            DeleteKey(name, false);
            return value;
        }

        /// <summary>
        /// Moves the plain entry <paramref name="name"/> to the secure form (read with the empty default: 0 for
        /// Int and Float). Gives the value moved, or null when there was no plain entry.
        /// </summary>
        public static object? FromUnencrypredToEncrypted(string name, KeyType type)
        {
            if (!Preferences.HasKey(name)) return null;
            object value = s_GetPrefs[(int)type](name, "");
            Preferences.DeleteKey(name);
            SetString(name, ValueText(value), type);
            return value;
        }
    }
}
