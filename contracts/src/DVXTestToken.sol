// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {DovraTestToken} from "./DovraTestToken.sol";

/// @notice Test token of the local chain: The game token, DVX.
contract DVXTestToken is DovraTestToken {
    constructor() DovraTestToken("Dovra Token", "DVX", 18) {}
}
