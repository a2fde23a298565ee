using System.Text.Json;

namespace QuartzHaven.LocalServer.Game;

/// <summary>One player's account: the balance, and the answers already given to spins and grants by their ids.</summary>
public sealed class Account
{
    public long Balance { get; set; }

    /// <summary>Spin answers by request id, oldest first, so a retried spin gets its first answer again.</summary>
    public Dictionary<string, byte[]> Spins { get; set; } = new();

    public List<string> SpinOrder { get; set; } = new();

    /// <summary>Orders already granted; a grant repeated after a lost answer pays nothing more.</summary>
    public HashSet<string> Orders { get; set; } = new();

    /// <summary>Grant answers by order id, so a repeated order gets its first answer back.</summary>
    public Dictionary<string, byte[]> Grants { get; set; } = new();

    /// <summary>Bonus plays on hand: a new account has one of each game, and every tenth spin earns one more.</summary>
    public int BonusPlays { get; set; } = 2;

    public long SpinCount { get; set; }

    /// <summary>Bonus answers by request id, so a retried play pays once.</summary>
    public Dictionary<string, byte[]> Bonuses { get; set; } = new();
}

/// <summary>
/// The accounts of every device, kept in one JSON file that is rewritten whole after each change: written
/// beside, then moved over, so a server stopped mid-write keeps the previous state.
/// </summary>
public sealed class Ledger
{
    public const long StartingBalance = 100_000;
    private const int RememberedSpins = 64;

    private readonly string file;
    private readonly Dictionary<string, Account> accounts;
    private readonly object gate = new();

    public Ledger(string file)
    {
        this.file = file;
        accounts = Read(file);
    }

    private static Dictionary<string, Account> Read(string file)
    {
        if (!File.Exists(file))
            return new();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, Account>>(File.ReadAllText(file)) ?? new();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the game state {file} is not readable: {e.Message}", e);
        }
    }

    /// <summary>Runs <paramref name="change"/> on the device's account under the ledger's lock, then saves.</summary>
    public T Change<T>(string device, Func<Account, T> change)
    {
        lock (gate)
        {
            if (!accounts.TryGetValue(device, out var account))
                accounts[device] = account = new Account { Balance = StartingBalance };
            var result = change(account);
            while (account.SpinOrder.Count > RememberedSpins)
            {
                account.Spins.Remove(account.SpinOrder[0]);
                account.SpinOrder.RemoveAt(0);
            }
            Save();
            return result;
        }
    }

    private void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var temp = file + ".new";
        File.WriteAllText(temp, JsonSerializer.Serialize(accounts));
        File.Move(temp, file, overwrite: true);
    }
}
