using System.Security.Cryptography;
using System.Text;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Save;

/// <summary>
/// Moves a record between memory and a file without knowing the record: callers hand in a writer or a
/// reader over a byte stream; this supplies the stream, the optional cipher layer (a 16-byte IV in the
/// clear, then AES-256-CBC with PKCS#7 padding), the three-file write (main, temporary, backup) and the
/// fall-back order on load. Failures are false or null results, never exceptions.
/// Threads: the synchronous calls run on the caller's thread; background saves and the asynchronous
/// reads do their file work on the thread pool (see Persist.Background.cs).
/// </summary>
public static partial class Persist
{
    const int IV_SIZE = 16;

    static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes one file directly, no temporary copy. False on any error; the file may then be partly written.</summary>
    public static bool SaveDataToPath(string filePath, SaveDataHandler saveData, bool encrypted) =>
        WriteFile(filePath, saveData, encrypted, temporary: false);

    /// <summary>
    /// The three-file write on the calling thread: the temporary copy is written and closed first; only
    /// then does it replace the main copy, which becomes the backup. Three-file writes (these and the
    /// background ones) take turns in the order they were asked for, so two never touch the copies at once.
    /// </summary>
    public static bool SaveDataWithBackupSync(string filePath, string tempPath, string backupPath, SaveDataHandler saveData, bool encrypted) =>
        InTurn(TakeTurn(), () => WriteWithBackup(filePath, tempPath, backupPath, saveData, encrypted));

    static bool WriteWithBackup(string filePath, string tempPath, string backupPath, SaveDataHandler saveData, bool encrypted)
    {
        if (!WriteFile(tempPath, saveData, encrypted, temporary: true)) return false;
        try
        {
            Promote(filePath, tempPath, backupPath);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The enciphered container of <paramref name="buffer"/> (IV, then ciphertext, as in a file), or null on any error.</summary>
    public static byte[]? EncryptBytes(byte[] buffer)
    {
        try
        {
            using var output = new MemoryStream(IV_SIZE + buffer.Length + 16);
            WriteEnciphered(output, s => s.Write(buffer));
            return output.ToArray();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Tries the main copy, then the temporary one (promoting it on success), then the backup.</summary>
    public static bool LoadDataOrBackup(string filePath, string tempPath, string backupPath, LoadDataHandler loadData, bool encrypted) =>
        LoadDataOrBackup(filePath, tempPath, backupPath, loadData, encrypted, null);

    /// <summary>
    /// As above; <paramref name="failedCopy"/> hears of every copy that is there but does not load, before
    /// the next is tried. When it answers false for one, no copy is renamed: the temporary one that loads
    /// is then not promoted, as that would move the failed main copy onto the backup.
    /// </summary>
    public static bool LoadDataOrBackup(string filePath, string tempPath, string backupPath, LoadDataHandler loadData, bool encrypted,
        Func<string, bool>? failedCopy)
    {
        bool mayRename = true;
        void Failed(string path)
        {
            if (failedCopy is not null && IsThere(path) && !failedCopy(path)) mayRename = false;
        }

        if (LoadDataFromPath(filePath, loadData, encrypted)) return true;
        Failed(filePath);
        if (LoadDataFromPath(tempPath, loadData, encrypted))
        {
            if (!mayRename) return true;
            // The record is already in memory; a failed rename must not turn a good load into a lost one.
            try { InTurn(TakeTurn(), () => { Promote(filePath, tempPath, backupPath); return true; }); }
            catch (Exception e) { Debug.LogError("Failure promoting " + tempPath + " to " + filePath + ": " + e.Message); }
            return true;
        }
        Failed(tempPath);
        if (LoadDataFromPath(backupPath, loadData, encrypted)) return true;
        Failed(backupPath);
        return false;
    }

    /// <summary>Something is at <paramref name="path"/>: a file, or anything else in a file's place (a folder, say).</summary>
    public static bool IsThere(string path) => Path.Exists(path);

    /// <summary>
    /// A missing file is a silent false; one that cannot be read, or something else in its place, is logged
    /// with its path.
    /// </summary>
    public static bool LoadDataFromPath(string filePath, LoadDataHandler loadData, bool encrypted)
    {
        if (!IsThere(filePath)) return false;
        bool ok;
        try
        {
            ok = LoadDataFromStream(new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read), loadData, encrypted);
        }
        catch (Exception)
        {
            ok = false;
        }
        if (!ok) Debug.LogError("Failure loading data from: " + filePath);
        return ok;
    }

    /// <summary>The same as <see cref="LoadDataFromPath"/> over bytes in memory; logs nothing itself.</summary>
    public static bool LoadDataFromBytes(byte[] data, LoadDataHandler loadData, bool encrypted)
    {
        if (data is null) return false;
        return LoadDataFromStream(new MemoryStream(data, writable: false), loadData, encrypted);
    }

    /// <summary>The core reader. Closes <paramref name="inStream"/> when done.</summary>
    public static bool LoadDataFromStream(Stream inStream, LoadDataHandler loadData, bool encrypted)
    {
        try
        {
            if (!encrypted) return loadData(inStream);
            var iv = new byte[IV_SIZE];
            if (inStream.ReadAtLeast(iv, IV_SIZE, throwOnEndOfStream: false) < IV_SIZE) return false;
            // Even an empty record has one padding block; a file cut right after its IV is damaged.
            if (inStream.CanSeek && inStream.Length - inStream.Position < IV_SIZE) return false;
            using var aes = Aes.Create();
            var key = GetCryptoKey();
            try
            {
                aes.Key = key;
                aes.IV = iv;
                using var decryptor = aes.CreateDecryptor();
                using var deciphered = new CryptoStream(inStream, decryptor, CryptoStreamMode.Read, leaveOpen: true);
                // Readers take a few bytes at a time; one deciphering call per small read is slow.
                using var buffered = new BufferedStream(deciphered, 16 * 1024);
                return loadData(buffered);
            }
            finally
            {
                CryptographicOperations.ZeroMemory(key);
            }
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            inStream.Dispose();
        }
    }

    /// <summary>The whole (deciphered) content, or null when the file is missing or unreadable.</summary>
    public static byte[]? ReadAllBytes(string filePath, bool encrypted)
    {
        byte[]? result = null;
        bool ok = LoadDataFromPath(filePath, input =>
        {
            using var copy = new MemoryStream();
            input.CopyTo(copy);
            result = copy.ToArray();
            return true;
        }, encrypted);
        return ok ? result : null;
    }

    public static bool WriteAllBytes(string filePath, byte[] bytes, bool encrypted) =>
        SaveDataToPath(filePath, output => output.Write(bytes), encrypted);

    /// <summary>The whole content as text: UTF-8 unless a byte-order mark says otherwise; null on failure.</summary>
    public static string? ReadAllText(string filePath, bool encrypted)
    {
        string? result = null;
        bool ok = LoadDataFromPath(filePath, input =>
        {
            using var reader = new StreamReader(input, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 4096, leaveOpen: true);
            result = reader.ReadToEnd();
            return true;
        }, encrypted);
        return ok ? result : null;
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public static bool WriteAllText(string filePath, string contents, bool encrypted) =>
        WriteAllBytes(filePath, utf8NoMark.GetBytes(contents), encrypted);

    /// <param name="temporary">
    /// A copy about to replace the main one: flushed to the disk before closing, and removed again when
    /// it cannot be written whole (a full disk would otherwise keep an empty one).
    /// </param>
    static bool WriteFile(string filePath, SaveDataHandler saveData, bool encrypted, bool temporary)
    {
        bool opened = false;
        try
        {
            using (var file = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                opened = true;
                if (encrypted) WriteEnciphered(file, s => saveData(s));
                else saveData(file);
                if (temporary) file.Flush(flushToDisk: true);
            }
            return true;
        }
        catch (Exception)
        {
            if (temporary && opened)
            {
                try { File.Delete(filePath); }
                catch (Exception) { /* the next write truncates it; the main copy is untouched either way */ }
            }
            return false;
        }
    }

    /// <summary>IV in the clear, then the body through an enciphering stream whose closing writes the padded last block.</summary>
    static void WriteEnciphered(Stream output, Action<Stream> body)
    {
        using var aes = Aes.Create();
        // Asking for the IV before anything else makes the engine draw a fresh random one for this write.
        output.Write(aes.IV);
        var key = GetCryptoKey();
        try
        {
            aes.Key = key;
            using var encryptor = aes.CreateEncryptor();
            using var enciphered = new CryptoStream(output, encryptor, CryptoStreamMode.Write, leaveOpen: true);
            body(enciphered);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }

    /// <summary>
    /// Temp becomes main; an existing main becomes the backup (an older backup is overwritten). The folder is
    /// flushed after the renames, so a power loss cannot take the new names back.
    /// </summary>
    static void Promote(string filePath, string tempPath, string backupPath)
    {
        if (File.Exists(filePath)) File.Replace(tempPath, filePath, backupPath);
        else File.Move(tempPath, filePath);
        DirectoryFlush.FlushParentOf(filePath);
    }
}
