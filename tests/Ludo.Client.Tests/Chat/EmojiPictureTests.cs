/*
 * Compares the emoji a chat line may carry with the art catalogue's picture names, order ignored.
 */
using Ludo.Engine.Raylib.Art;
using Ludo.Protocol.Chat;

namespace Ludo.Client.Tests.Chat;

public sealed class EmojiPictureTests
{
    [Fact]
    public void Every_emoji_a_chat_line_may_carry_has_a_picture_and_no_picture_is_left_unused()
    {
        Assert.Equal(ChatVocabulary.Emoji.Order(), ArtCatalog.EmojiNames.Order());
    }
}
