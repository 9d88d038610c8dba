/*
 * Adds an operator from the command line, as a run of checks that each stop with a message before
 * anything is stored. RunAsync validates the name, reads the password, prepares the store, and
 * creates the operator with a hashed password and a protected second-factor secret. The readable
 * secret is printed once creation has succeeded. Callers use Handles to decide whether the
 * arguments belong here.
 */
using Ludo.Data;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.WebService.Ops;

/// <summary>
/// "ops add NAME": adds a back-office operator. The password is read from standard input (twice when
/// typed at a terminal), never from the command line where other users and the shell history could see
/// it; the second-factor secret is printed once, for the operator's authenticator app.
/// </summary>
public static class OperatorCommand
{
    public const int MinPasswordLength = 12;

    /// <summary>True when the arguments name this command.</summary>
    public static bool Handles(string[] args) => args is ["ops", ..];

    /// <summary>
    /// Returns 0 when the operator was added, 1 when the password or name was refused, and 2 for
    /// wrong usage. Null args need no guard, since null fails the list pattern and prints the
    /// usage.
    /// </summary>
    public static async Task<int> RunAsync(IServiceProvider services, string[] args, TextReader input, TextWriter output, bool interactive)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        // The limit of 64 matches the sign-in page, which does not look up longer names.
        if (args is not ["ops", "add", var name] || name.Length is 0 or > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
        {
            await output.WriteLineAsync("Usage: Ludo.Server ops add NAME   (NAME of letters, digits, '.', '-' or '_'; the password is read from standard input)")
                .ConfigureAwait(false);
            return 2;
        }

        if (interactive)
        {
            await output.WriteAsync("Password for " + name + ": ").ConfigureAwait(false);
        }

        // End of input becomes an empty password, which the length check refuses. The text is not
        // trimmed, and sign-in does not trim it either, so spaces count.
        var password = await input.ReadLineAsync().ConfigureAwait(false) ?? "";
        if (interactive)
        {
            await output.WriteAsync("Again: ").ConfigureAwait(false);
            if (await input.ReadLineAsync().ConfigureAwait(false) != password)
            {
                await output.WriteLineAsync("The two passwords differ; nothing was added.").ConfigureAwait(false);
                return 1;
            }
        }

        // Both ends are inclusive: 11 characters are refused and 12 accepted.
        if (password.Length < MinPasswordLength || password.Length > Data.Accounts.PasswordHasher.MaxLength)
        {
            await output.WriteLineAsync($"An operator's password has {MinPasswordLength} to {Data.Accounts.PasswordHasher.MaxLength} characters; nothing was added.")
                .ConfigureAwait(false);
            return 1;
        }

        var data = services.GetRequiredService<LudoData>();
        var secondFactor = services.GetRequiredService<SecondFactor>();
        // Runs before the store is used, and only once the input has passed, so a mistyped command
        // does not touch the database.
        await data.MigrateAsync().ConfigureAwait(false);
        var (base32, protectedSecret) = secondFactor.NewSecret();
        var hash = await data.Hasher.HashAsync(password).ConfigureAwait(false);
        // A null result means the name is taken. The new secret is then dropped without being
        // printed.
        if (await data.Operators.CreateAsync(name, hash, protectedSecret).ConfigureAwait(false) is null)
        {
            await output.WriteLineAsync("An operator named " + name + " exists already; nothing was added.").ConfigureAwait(false);
            return 1;
        }

        await output.WriteLineAsync("Added operator " + name + ".").ConfigureAwait(false);
        await output.WriteLineAsync("Second-factor secret (enter it in an authenticator app; it is shown only now): " + base32).ConfigureAwait(false);
        await output.WriteLineAsync(SecondFactor.EnrolmentAddress(name, base32)).ConfigureAwait(false);
        return 0;
    }
}
