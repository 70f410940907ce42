// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {DovraTestToken} from "./DovraTestToken.sol";

/// @notice Test token of the local chain: The second game token, sDVX.
contract SDVXTestToken is DovraTestToken {
    constructor() DovraTestToken("Staked Dovra Token", "sDVX", 18) {}
}
