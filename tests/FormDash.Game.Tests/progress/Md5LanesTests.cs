/*
 * Checks the MD5 that hashes several one-block messages side by side against the platform's own.
 * Put places each message in one lane of a shared word array, and Hash turns that array into
 * digests of 16 bytes laid end to end in lane order.
 */
namespace FormDash.Game.Tests;

public class Md5LanesTests
{
    [Fact]
    public void Eight_messages_at_once_agree_with_the_platform_at_every_length_a_block_holds()
    {
        var random = new Random(41);
        var digests = new byte[Md5Lanes.Lanes * 16];
        // Lengths 0 to 55 spread over the lanes in shifted orders, so every lane meets short and full blocks.
        for (var round = 0; round <= Md5Lanes.MaxLength; round++)
        {
            // A zeroed array each round, so no words of an earlier, longer message remain in a
            // lane.
            var words = new uint[Md5Lanes.WordCount];
            var messages = new byte[Md5Lanes.Lanes][];
            for (var lane = 0; lane < Md5Lanes.Lanes; lane++)
            {
                // In round 50, lane 0 gets 50 bytes and lane 1 gets 57 mod 56 = 1.
                messages[lane] = new byte[(round + 7 * lane) % (Md5Lanes.MaxLength + 1)];
                random.NextBytes(messages[lane]);
                Md5Lanes.Put(messages[lane], lane, words);
            }
            Md5Lanes.Hash(words, digests);
            for (var lane = 0; lane < Md5Lanes.Lanes; lane++)
            {
                var expected = System.Security.Cryptography.MD5.HashData(messages[lane]);
                Assert.Equal(expected, digests.AsSpan(16 * lane, 16).ToArray());
            }
        }
    }

    [Fact]
    public void A_message_too_long_for_one_block_is_refused() =>
        Assert.Throws<ArgumentException>(() => Md5Lanes.Put(new byte[Md5Lanes.MaxLength + 1], 0, new uint[Md5Lanes.WordCount]));
}
